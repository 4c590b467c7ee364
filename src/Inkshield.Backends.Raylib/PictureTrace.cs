using System.Numerics;
using Inkshield.Engine.Rendering;

namespace Inkshield.Backends.Raylib;

/// <summary>
/// A fingerprint of everything a frame would draw: while it is on, the drawers hand their corners,
/// colours, texts, clips and passes to it instead of to the GPU. Two frames with the same
/// fingerprint draw the same picture, so the second need not be drawn at all. The fingerprint is
/// told in pieces (<see cref="Piece"/>), each with the box it covers, so that a frame in which only
/// some pieces changed is drawn only where they were and are (<see cref="DamageRegions"/>).
/// </summary>
/// <remarks>
/// A frame is drawn by the same walk that traced it, once for each region: every drawer calls
/// <see cref="Piece"/> at the same places in both, and while a region is drawn the answer says
/// whether the piece meets it; a piece that does not is not drawn at all.
/// </remarks>
internal sealed class PictureTrace
{
    private readonly DamageRegions _damage = new();
    private ulong _hash;
    private Vector2 _min;
    private Vector2 _max;
    private bool _open;
    private bool _pieceEverywhere;
    private int _everywhere;

    // While a region is drawn: which one, and how many pieces have been walked past.
    private (int X, int Y, int Width, int Height)? _region;
    private int _walked;

    /// <summary>True while a frame is traced: nothing may then reach the GPU.</summary>
    public bool Active { get; private set; }

    /// <summary>The region of the picture being drawn now, in its pixels from the top-left; null while the whole is.</summary>
    public (int X, int Y, int Width, int Height)? Region => _region;

    /// <summary>Regions the frame traced last must be drawn in (see <see cref="FindDamage"/>).</summary>
    public int RegionCount => _damage.Count;

    /// <summary>True when the frame traced last is drawn whole, as one region without a scissor.</summary>
    public bool DrawsWhole => _damage.Whole;

    /// <summary>Starts a trace; what is traced before the first <see cref="Piece"/> may change any pixel.</summary>
    public void Begin()
    {
        Active = true;
        _damage.BeginFrame();
        _everywhere = 0;
        OpenPiece();
        _pieceEverywhere = true;
    }

    /// <summary>Stops tracing and gives the fingerprint of what was traced.</summary>
    public ulong End()
    {
        ClosePiece();
        Active = false;
        return _damage.Fingerprint();
    }

    /// <summary>
    /// Starts the next piece of the picture. While tracing, always true; while a region is drawn,
    /// true when this piece meets it, and a piece that does not need not be drawn.
    /// </summary>
    public bool Piece()
    {
        if (_everywhere > 0)
        {
            return true;
        }

        if (Active)
        {
            ClosePiece();
            OpenPiece();
            return true;
        }

        // The first piece is the trace's opening one, before any drawer's.
        int index = ++_walked;
        return _region is not { } region || _damage.Meets(index, region);
    }

    /// <summary>The piece may change any pixel of the picture, as a clear or a screen pass does.</summary>
    public void Everywhere() => _pieceEverywhere = true;

    /// <summary>
    /// Until <see cref="EndEverywhere"/>, all that is drawn is one piece with the one open now,
    /// which may change any pixel: it is drawn somewhere the picture's boxes do not describe, such
    /// as a camera's own texture, and drawn whole wherever it is drawn.
    /// </summary>
    public void BeginEverywhere()
    {
        _everywhere++;
        _pieceEverywhere = true;
    }

    /// <summary>Ends <see cref="BeginEverywhere"/>; true when, while tracing, the piece covered anything.</summary>
    public bool EndEverywhere()
    {
        _everywhere--;
        return _min.X <= _max.X;
    }

    /// <summary>Widens the piece's box by the picture pixels from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Cover(Vector2 min, Vector2 max)
    {
        _min = Vector2.Min(_min, min);
        _max = Vector2.Max(_max, max);
    }

    /// <summary>
    /// After a trace, decides what of the picture of <paramref name="width"/> × <paramref name="height"/>
    /// pixels the traced frame is drawn in (<see cref="RegionCount"/> regions, 1 for the whole),
    /// the picture kept from the frame before showing the rest.
    /// </summary>
    public void FindDamage(int width, int height) => _damage.Find(width, height);

    /// <summary>The picture kept no longer shows the last frame traced: the next is drawn whole.</summary>
    public void Invalidate() => _damage.Invalidate();

    /// <summary>Starts drawing region <paramref name="index"/> of those <see cref="FindDamage"/> found.</summary>
    public void DrawRegion(int index)
    {
        _walked = 0;
        _region = _damage.Whole ? null : _damage.Region(index);
    }

    /// <summary>Ends the drawing of regions: whatever is drawn from now on is drawn whole.</summary>
    public void EndRegions() => _region = null;

    public void Add(uint value) => _hash = DamageRegions.Mix(_hash, value);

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

    private void OpenPiece()
    {
        _hash = DamageRegions.HashStart;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        _pieceEverywhere = false;
        _open = true;
    }

    private void ClosePiece()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        if (_pieceEverywhere)
        {
            (_min, _max) = DamageRegions.Everywhere;
        }

        _damage.Add(_hash, _min, _max);
    }
}
