namespace Inkshield.Platform.Ads;

/// <summary>Foreground and background, by the numbers the SDK's notifier reports.</summary>
public enum AppState
{
    Background = 0,
    Foreground = 1,
}
