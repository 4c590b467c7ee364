using System.Numerics;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// A fingerprint of everything a frame would draw: while it is on, the drawers hand their corners,
/// colours, texts, clips and passes to it instead of to the GPU. Two frames with the same
/// fingerprint draw the same picture, so the second need not be drawn at all.
/// </summary>
internal sealed class PictureTrace
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _hash;

    /// <summary>True while a frame is traced: nothing may then reach the GPU.</summary>
    public bool Active { get; private set; }

    public void Begin()
    {
        Active = true;
        _hash = Offset;
    }

    /// <summary>Stops tracing and gives the fingerprint of what was traced.</summary>
    public ulong End()
    {
        Active = false;
        return _hash;
    }

    public void Add(uint value) => _hash = (_hash ^ value) * Prime;

    public void Add(int value) => Add(unchecked((uint)value));

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Engine.Rendering.Color color)
    {
        Add(color.R);
        Add(color.G);
        Add(color.B);
        Add(color.A);
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        Add(bytes.Length);
        for (int i = 0; i < bytes.Length; i++)
        {
            Add((uint)bytes[i]);
        }
    }

    public void Add(string? text)
    {
        Add(text?.Length ?? -1);
        if (text is not null)
        {
            for (int i = 0; i < text.Length; i++)
            {
                Add((uint)text[i]);
            }
        }
    }
}
