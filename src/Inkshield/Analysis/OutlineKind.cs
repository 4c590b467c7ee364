namespace Inkshield.Analysis;

/// <summary>What a shape of a level's outline belongs to, which decides how the contact sheet draws it.</summary>
public enum OutlineKind
{
    Solid,

    /// <summary>On the layer the player may not draw over.</summary>
    Forbidden,
    Character,
    Goal,
    Hazard,
}
