namespace Inkshield.Engine.UI;

/// <summary>
/// Where a grid's lines and section headers lie along its scroll direction. Items may be cut into
/// sections, each starting on a fresh line under a header band of <see cref="GridParams.headerLength"/>;
/// items before the first section's start have no header. Without sections this is the plain grid
/// of <see cref="GridParams"/>. Positions are canvas pixels from the content's start edge.
/// </summary>
internal sealed class GridSections
{
    private readonly List<int> _starts = new();
    private readonly List<int> _firstLines = new();
    private int _perLine = 1;
    private int _itemCount;
    private int _lineCount;
    private int _leadLines;
    private int _activeSections;

    /// <summary>The first item of section <paramref name="section"/>.</summary>
    public int StartOf(int section) => _starts[section];

    /// <summary>The items of section <paramref name="section"/>.</summary>
    public int SizeOf(int section) => (section + 1 < _activeSections ? _starts[section + 1] : _itemCount) - _starts[section];

    /// <summary>Takes the sections' first items (entries out of order or past the items are dropped) for <paramref name="itemCount"/> items.</summary>
    public void Set(IReadOnlyList<int> starts, int itemCount)
    {
        _starts.Clear();
        for (int i = 0; i < starts.Count; i++)
        {
            int start = starts[i];
            if (start >= 0 && (_starts.Count == 0 || start > _starts[^1]))
            {
                _starts.Add(start);
            }
        }

        Layout(itemCount);
    }

    /// <summary>Lays the lines out anew for <paramref name="itemCount"/> items; sections starting past them are left out.</summary>
    public void Layout(int itemCount)
    {
        _itemCount = Math.Max(0, itemCount);
        _firstLines.Clear();
        _lineCount = 0;
        _leadLines = 0;
        _activeSections = 0;
        int leadItems = _starts.Count > 0 ? Math.Min(_starts[0], _itemCount) : _itemCount;
        _leadLines = Lines(leadItems, _perLine);
        _lineCount = _leadLines;
        for (int s = 0; s < _starts.Count && _starts[s] < _itemCount; s++)
        {
            _firstLines.Add(_lineCount);
            int end = s + 1 < _starts.Count ? Math.Min(_starts[s + 1], _itemCount) : _itemCount;
            _lineCount += Lines(end - _starts[s], _perLine);
            _activeSections++;
        }
    }

    /// <summary>Sections with items, whose headers are shown.</summary>
    public int ShownSections => _activeSections;

    /// <summary>Cells across a line; lay out again after a change.</summary>
    public void UsePerLine(int perLine) => _perLine = Math.Max(1, perLine);

    /// <summary>The section holding <paramref name="item"/>, or -1 for an item before the first section.</summary>
    public int SectionOf(int item)
    {
        int section = -1;
        for (int s = 0; s < _activeSections && _starts[s] <= item; s++)
        {
            section = s;
        }

        return section;
    }

    /// <summary>The line (counted over the whole grid) and the place across it of <paramref name="item"/>.</summary>
    public (int Line, int Across) LineOf(int item)
    {
        int section = SectionOf(item);
        int first = section < 0 ? 0 : _starts[section];
        int firstLine = section < 0 ? 0 : _firstLines[section];
        return (firstLine + ((item - first) / _perLine), (item - first) % _perLine);
    }

    /// <summary>Distance from the content's start edge to the start of line <paramref name="line"/>.</summary>
    public float LineStart(GridParams p, int line) => p.paddingStart + (HeadersUpTo(line) * HeaderLength(p)) + (line * p.LineStep);

    /// <summary>Distance from the content's start edge to the start of section <paramref name="section"/>'s header band.</summary>
    public float HeaderStart(GridParams p, int section) => p.paddingStart + (section * HeaderLength(p)) + (_firstLines[section] * p.LineStep);

    public float ContentLength(GridParams p)
    {
        float headers = _activeSections * HeaderLength(p);
        return _lineCount == 0
            ? p.paddingStart + headers + p.paddingEnd
            : p.paddingStart + headers + (_lineCount * p.LineStep) - (p.LineStep - p.CellLength) + p.paddingEnd;
    }

    /// <summary>The lines of all sections together.</summary>
    public int LineCount => _lineCount;

    /// <summary>The first and last items of the lines reaching into [<paramref name="from"/>, <paramref name="to"/>]; last below first when none does.</summary>
    public void ItemsWithin(GridParams p, float from, float to, out int first, out int last)
    {
        first = 0;
        last = -1;
        int firstLine = -1;
        int lastLine = -1;
        for (int line = 0; line < _lineCount; line++)
        {
            float start = LineStart(p, line);
            if (start > to)
            {
                break;
            }

            if (start + p.CellLength >= from)
            {
                firstLine = firstLine < 0 ? line : firstLine;
                lastLine = line;
            }
        }

        if (firstLine < 0)
        {
            return;
        }

        first = FirstItemOfLine(firstLine);
        last = Math.Min(_itemCount - 1, FirstItemOfLine(lastLine + 1) - 1);
    }

    private int FirstItemOfLine(int line)
    {
        if (line < _leadLines || _activeSections == 0)
        {
            return Math.Min(_itemCount, line * _perLine);
        }

        int section = 0;
        while (section + 1 < _activeSections && _firstLines[section + 1] <= line)
        {
            section++;
        }

        return Math.Min(_itemCount, _starts[section] + ((line - _firstLines[section]) * _perLine));
    }

    private int HeadersUpTo(int line)
    {
        int headers = 0;
        while (headers < _activeSections && _firstLines[headers] <= line)
        {
            headers++;
        }

        return headers;
    }

    private static float HeaderLength(GridParams p) => p.headerTemplate is null ? 0f : Math.Max(0f, p.headerLength);

    private static int Lines(int items, int perLine) => items <= 0 ? 0 : ((items - 1) / perLine) + 1;
}
