using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Inkshield.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// The UTF-8 bytes and measured size of each line of each label, made again only when the line or
/// its size changes: a label that stays the same costs no allocation however often it is drawn. The
/// entries of labels no longer drawn (a scene that ended) go back to a pool, buffers and all, so
/// the labels of the next scene, and a label whose text changes, take them without allocating.
/// </summary>
internal sealed class LabelCache
{
    // Passes of drawing a label may go undrawn before its entry returns to the pool: long enough
    // for a label blinking off and on to keep its own, short enough not to hold a dead scene's.
    private const long KeptUndrawnPasses = 120;

    // Buffers come in whole steps, so a pooled one fits the next label's text, as a rule.
    private const int BufferStep = 32;

    private readonly Dictionary<LineOf, Entry> _entries = new(64, LineOf.Comparer);
    private readonly Stack<Entry> _spare = new(64);
    private long _pass;

    /// <summary>Starts a pass of drawing the interface; the entries of destroyed labels, and of labels undrawn for long, go back to the pool.</summary>
    public void BeginPass()
    {
        _pass++;
        foreach (KeyValuePair<LineOf, Entry> pair in _entries)
        {
            if (pair.Key.Label.IsDestroyed || pair.Value.LastPass < _pass - KeptUndrawnPasses)
            {
                _entries.Remove(pair.Key);
                pair.Value.Source = null;
                _spare.Push(pair.Value);
            }
        }
    }

    /// <summary>Labels with an entry of their own (for tests).</summary>
    internal int Count => _entries.Count;

    /// <summary>Line <paramref name="line"/> of the label, <paramref name="text"/>, as null-terminated UTF-8 and its size in pixels at <paramref name="fontSize"/>.</summary>
    public Entry For(Text label, int line, string text, Font font, float fontSize, float spacing)
    {
        var key = new LineOf(label, line);
        if (!_entries.TryGetValue(key, out Entry? entry))
        {
            entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
            _entries.Add(key, entry);
        }

        entry.LastPass = _pass;
        if (!ReferenceEquals(entry.Source, text))
        {
            entry.Source = text;
            int count = Encoding.UTF8.GetByteCount(text);
            if (entry.Utf8.Length < count + 1)
            {
                entry.Utf8 = new byte[((count / BufferStep) + 1) * BufferStep];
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

    private readonly record struct LineOf(Text Label, int Line)
    {
        public static readonly IEqualityComparer<LineOf> Comparer = new ByIdentity();

        private sealed class ByIdentity : IEqualityComparer<LineOf>
        {
            public bool Equals(LineOf a, LineOf b) => ReferenceEquals(a.Label, b.Label) && a.Line == b.Line;

            public int GetHashCode(LineOf key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Label), key.Line);
        }
    }

    internal sealed class Entry
    {
        public string? Source;
        public byte[] Utf8 = [0];
        public float MeasuredSize = -1f;
        public Vector2 Size;
        public long LastPass;
    }
}
