using Inkshield.Engine.Core;

namespace Inkshield.Engine.UI;

/// <summary>A label: <see cref="text"/> in the game's font, <see cref="fontSize"/> canvas pixels high, centred vertically in its rectangle.</summary>
[Loadable]
public sealed class Text : Graphic
{
    public string text = "";

    public float fontSize = 32f;

    public TextAlignment alignment = TextAlignment.Center;
}
