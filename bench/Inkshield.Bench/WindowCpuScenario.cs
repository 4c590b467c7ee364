namespace Inkshield.Bench;

/// <summary>What the window is left doing while its CPU is counted.</summary>
internal enum WindowCpuScenario
{
    /// <summary>Level 1 standing, no line drawn: its own animations run.</summary>
    Level,

    /// <summary>Level 1 under its pause menu.</summary>
    Paused,

    /// <summary>The level grid standing.</summary>
    Menu,

    /// <summary>Level 1 after the window lost the keyboard focus to another window.</summary>
    Unfocused,

    /// <summary>Level 1 under its settings panel, which holds the level's time; the panel's own buttons animate.</summary>
    Settings,

    /// <summary>A full-screen house-ad card at rest over level 1, whose own animations go on under its dimming.</summary>
    AdCard,
}
