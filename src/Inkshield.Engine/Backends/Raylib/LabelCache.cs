using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Inkshield.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Engine.Backends.Raylib;

/// <summary>
/// The UTF-8 bytes and measured size of each label's text, made again only when the text or its
/// size changes: a label that stays the same costs no allocation however often it is drawn.
/// </summary>
internal sealed class LabelCache
{
    private readonly ConditionalWeakTable<Text, Entry> _entries = new();

    /// <summary>The label's text as null-terminated UTF-8 and its size in pixels at <paramref name="fontSize"/>.</summary>
    public Entry For(Text label, Font font, float fontSize, float spacing)
    {
        if (!_entries.TryGetValue(label, out Entry? entry))
        {
            entry = new Entry();
            _entries.Add(label, entry);
        }

        string text = label.text ?? "";
        if (!ReferenceEquals(entry.Source, text))
        {
            entry.Source = text;
            int count = Encoding.UTF8.GetByteCount(text);
            if (entry.Utf8.Length < count + 1)
            {
                entry.Utf8 = new byte[count + 1];
            }

            Encoding.UTF8.GetBytes(text, entry.Utf8);
            entry.Utf8[count] = 0;
            entry.MeasuredSize = -1f;
        }

        if (entry.MeasuredSize != fontSize)
        {
            entry.MeasuredSize = fontSize;
            entry.Size = Measure(entry.Utf8, font, fontSize, spacing);
        }

        return entry;
    }

    private static unsafe Vector2 Measure(byte[] utf8, Font font, float fontSize, float spacing)
    {
        fixed (byte* p = utf8)
        {
            return RL.MeasureTextEx(font, (sbyte*)p, fontSize, spacing);
        }
    }

    internal sealed class Entry
    {
        public string? Source;
        public byte[] Utf8 = [0];
        public float MeasuredSize = -1f;
        public Vector2 Size;
    }
}
