namespace Inkshield.Engine.UI;

/// <summary>Where lines of a <see cref="Text"/> sit across its rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
