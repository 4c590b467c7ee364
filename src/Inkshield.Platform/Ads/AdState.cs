namespace Inkshield.Platform.Ads;

/// <summary>Where one ad handle is in its life: from creation to its load's outcome, its showing and its end.</summary>
public enum AdState
{
    /// <summary>Created; no load asked for yet.</summary>
    Idle,
    Loading,
    Loaded,
    FailedToLoad,
    OnScreen,

    /// <summary>A full-screen ad that has been shown and closed; it shows only once.</summary>
    Shown,
    Destroyed,
}
