using System.Numerics;

namespace Inkshield.Engine.Rendering;

/// <summary>
/// Which parts of a picture kept from the frame before must be drawn again. A frame's picture is
/// told as pieces in drawing order (a sprite, a line, a label, a clear), each known by a hash of
/// what it draws and the box it covers. A piece that differs from the one at its place in the last
/// frame's order damages the box it covered then and the box it covers now; the damaged boxes,
/// merged into at most <see cref="MaxRegions"/>, are drawn again over the kept picture, each on its
/// own under a scissor, and the rest of the picture stays as it was.
/// </summary>
/// <remarks>
/// Drawing a region again means clearing it and drawing every piece that meets it, in order: what
/// it shows is then exactly what a whole picture would show there, whatever lies under what.
/// </remarks>
public sealed class DamageRegions
{
    /// <summary>The most regions a frame is drawn in; more damaged boxes are merged into these.</summary>
    public const int MaxRegions = 3;

    /// <summary>
    /// Picture pixels added around each piece's box: an edge's fade reaches a pixel beyond its
    /// shape, and rasterising takes every pixel whose centre a triangle covers.
    /// </summary>
    public const float Margin = 2f;

    /// <summary>Where a piece's hash starts (FNV-1a's offset basis); <see cref="Mix"/> adds to it.</summary>
    public const ulong HashStart = 14695981039346656037UL;

    private const ulong Prime = 1099511628211UL;

    // Boxes kept while the damage is gathered, before they are merged down to MaxRegions.
    private const int Gathered = 8;

    // Past this share of the picture, one whole drawing costs less than the regions' walks.
    private const float WholeShare = 0.5f;

    private static readonly Vector2 s_everywhereMin = new(float.NegativeInfinity);
    private static readonly Vector2 s_everywhereMax = new(float.PositiveInfinity);

    private readonly Box[] _boxes = new Box[Gathered];
    private Piece[] _current = new Piece[256];
    private Piece[] _previous = new Piece[256];
    private int _currentCount;
    private int _previousCount;
    private int _boxCount;
    private bool _valid;
    private int _width;
    private int _height;

    /// <summary>True when the last <see cref="Find"/> asks for the whole picture.</summary>
    public bool Whole { get; private set; }

    /// <summary>Regions the last <see cref="Find"/> asks to draw; 0 when nothing changed, 1 when <see cref="Whole"/>.</summary>
    public int Count => Whole ? 1 : _boxCount;

    /// <summary>Pieces of the frame being told.</summary>
    public int Pieces => _currentCount;

    /// <summary>Starts telling a new frame; the one told before becomes the one to compare with.</summary>
    public void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _previousCount = _currentCount;
        _currentCount = 0;
    }

    /// <summary>
    /// The next piece in drawing order: <paramref name="hash"/> of what it draws, and the box of
    /// picture pixels it covers (min above max where it covers none; infinite where it may change
    /// any pixel, as a clear or a change of target does).
    /// </summary>
    public void Add(ulong hash, Vector2 min, Vector2 max)
    {
        if (_currentCount == _current.Length)
        {
            Array.Resize(ref _current, _current.Length * 2);
        }

        _current[_currentCount++] = new Piece(hash, min, max);
    }

    /// <summary>The box of a piece that may change any pixel.</summary>
    public static (Vector2 Min, Vector2 Max) Everywhere => (s_everywhereMin, s_everywhereMax);

    /// <summary><paramref name="hash"/> with <paramref name="value"/> added to it.</summary>
    public static ulong Mix(ulong hash, ulong value) => (hash ^ value) * Prime;

    /// <summary>One hash of every piece of the frame told: two frames with the same draw the same picture.</summary>
    public ulong Fingerprint()
    {
        ulong hash = HashStart;
        for (int i = 0; i < _currentCount; i++)
        {
            hash = Mix(Mix(hash, _current[i].Hash), (ulong)i);
        }

        return hash;
    }

    /// <summary>The kept picture no longer shows the last frame told (it was not drawn, or drawn over): the next is drawn whole.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Finds what of a picture of <paramref name="width"/> × <paramref name="height"/> pixels must be
    /// drawn for the frame just told, which is then taken as drawn: the whole of it after
    /// <see cref="Invalidate"/> or a change of size, else the regions its changed pieces meet.
    /// </summary>
    public void Find(int width, int height)
    {
        Whole = !_valid || width != _width || height != _height;
        _boxCount = 0;
        _width = width;
        _height = height;
        _valid = true;
        if (Whole)
        {
            return;
        }

        GatherChanged();
        if (Whole)
        {
            return;
        }

        MergeDown();
        long area = 0;
        for (int i = 0; i < _boxCount; i++)
        {
            area += (long)_boxes[i].Width * _boxes[i].Height;
        }

        Whole = area > WholeShare * width * height;
    }

    /// <summary>Region <paramref name="index"/> of the last <see cref="Find"/>, in picture pixels from the top-left.</summary>
    public (int X, int Y, int Width, int Height) Region(int index)
    {
        if (Whole)
        {
            return (0, 0, _width, _height);
        }

        Box b = _boxes[index];
        return (b.X, b.Y, b.Width, b.Height);
    }

    /// <summary>True when piece <paramref name="index"/> of the frame told meets the region (a piece beyond those told always does).</summary>
    public bool Meets(int index, (int X, int Y, int Width, int Height) region)
    {
        if ((uint)index >= (uint)_currentCount)
        {
            return true;
        }

        ref readonly Piece p = ref _current[index];
        return p.Min.X - Margin < region.X + region.Width && p.Max.X + Margin > region.X
            && p.Min.Y - Margin < region.Y + region.Height && p.Max.Y + Margin > region.Y;
    }

    // Pieces equal at both ends of the order are passed over, so a piece put in or taken out
    // (a particle born, a label shown) damages only what lies between; in between, pieces are
    // compared place by place while both frames hold as many.
    private void GatherChanged()
    {
        int n = _previousCount;
        int m = _currentCount;
        int prefix = 0;
        while (prefix < n && prefix < m && _previous[prefix].Same(_current[prefix]))
        {
            prefix++;
        }

        int suffix = 0;
        while (suffix < n - prefix && suffix < m - prefix && _previous[n - 1 - suffix].Same(_current[m - 1 - suffix]))
        {
            suffix++;
        }

        int oldMiddle = n - prefix - suffix;
        int newMiddle = m - prefix - suffix;
        for (int k = 0; k < Math.Max(oldMiddle, newMiddle) && !Whole; k++)
        {
            bool both = oldMiddle == newMiddle;
            if (both && _previous[prefix + k].Same(_current[prefix + k]))
            {
                continue;
            }

            if (k < oldMiddle)
            {
                Damage(_previous[prefix + k]);
            }

            if (k < newMiddle)
            {
                Damage(_current[prefix + k]);
            }
        }
    }

    private void Damage(in Piece piece)
    {
        if (float.IsInfinity(piece.Min.X) || float.IsInfinity(piece.Max.X) || float.IsInfinity(piece.Min.Y) || float.IsInfinity(piece.Max.Y))
        {
            Whole = true;
            return;
        }

        int x0 = Math.Max(0, (int)MathF.Floor(piece.Min.X - Margin));
        int y0 = Math.Max(0, (int)MathF.Floor(piece.Min.Y - Margin));
        int x1 = Math.Min(_width, (int)MathF.Ceiling(piece.Max.X + Margin));
        int y1 = Math.Min(_height, (int)MathF.Ceiling(piece.Max.Y + Margin));
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        var box = new Box(x0, y0, x1 - x0, y1 - y0);
        for (int i = 0; i < _boxCount; i++)
        {
            if (_boxes[i].Overlaps(box))
            {
                _boxes[i] = _boxes[i].Union(box);
                return;
            }
        }

        if (_boxCount < Gathered)
        {
            _boxes[_boxCount++] = box;
            return;
        }

        int best = 0;
        for (int i = 1; i < _boxCount; i++)
        {
            if (_boxes[i].Growth(box) < _boxes[best].Growth(box))
            {
                best = i;
            }
        }

        _boxes[best] = _boxes[best].Union(box);
    }

    // Overlapping boxes are merged, then the pair whose union adds the least area, until few enough remain.
    private void MergeDown()
    {
        while (true)
        {
            int a = -1;
            int b = -1;
            long least = long.MaxValue;
            for (int i = 0; i < _boxCount; i++)
            {
                for (int j = i + 1; j < _boxCount; j++)
                {
                    long growth = _boxes[i].Overlaps(_boxes[j]) ? long.MinValue : _boxes[i].Growth(_boxes[j]);
                    if (growth < least)
                    {
                        least = growth;
                        a = i;
                        b = j;
                    }
                }
            }

            if (a < 0 || (least != long.MinValue && _boxCount <= MaxRegions))
            {
                return;
            }

            _boxes[a] = _boxes[a].Union(_boxes[b]);
            _boxes[b] = _boxes[--_boxCount];
        }
    }

    private readonly record struct Piece(ulong Hash, Vector2 Min, Vector2 Max)
    {
        public bool Same(in Piece other) => Hash == other.Hash && Min == other.Min && Max == other.Max;
    }

    private readonly record struct Box(int X, int Y, int Width, int Height)
    {
        public long Area => (long)Width * Height;

        public bool Overlaps(Box o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;

        public Box Union(Box o)
        {
            int x = Math.Min(X, o.X);
            int y = Math.Min(Y, o.Y);
            return new Box(x, y, Math.Max(X + Width, o.X + o.Width) - x, Math.Max(Y + Height, o.Y + o.Height) - y);
        }

        public long Growth(Box o) => Union(o).Area - Area - o.Area;
    }
}
