namespace Inkshield.Game;

/// <summary>The haptic patterns the game plays, by the names the engine's haptics know them.</summary>
public static class HapticPattern
{
    public const string Selection = "Selection";
    public const string SoftImpact = "SoftImpact";
    public const string Warning = "Warning";
    public const string Failure = "Failure";
    public const string Success = "Success";
}
