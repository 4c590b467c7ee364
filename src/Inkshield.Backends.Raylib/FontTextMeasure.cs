using System.Text;
using Inkshield.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>The labels' font measuring a line, with the letter spacing labels are drawn with: what wrapping texts break by in the window.</summary>
internal sealed class FontTextMeasure : ITextMeasure
{
    private readonly GameFont _font;

    public FontTextMeasure(GameFont font)
    {
        _font = font;
    }

    public unsafe float Width(string line, float fontSize)
    {
        byte[] utf8 = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, utf8);
        fixed (byte* p = utf8)
        {
            return RL.MeasureTextEx(_font.Font, (sbyte*)p, fontSize, fontSize * _font.Spacing).X;
        }
    }
}
