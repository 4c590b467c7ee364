namespace Inkshield.Game;

/// <summary>What a <see cref="Door"/> does when it opens.</summary>
public enum DoorAction
{
    /// <summary>Slides by its opening offset and stays there.</summary>
    Slide = 0,

    /// <summary>Lets go: its body falls as any other.</summary>
    Drop = 1,
}
