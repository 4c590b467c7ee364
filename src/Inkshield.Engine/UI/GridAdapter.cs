using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Tweens;

namespace Inkshield.Engine.UI;

/// <summary>
/// A scrolling grid that makes only as many cell objects as its viewport shows and moves them from
/// item to item while it scrolls. A game derives from it, names its cell holder, and fills a cell
/// in <see cref="UpdateCellViewsHolder"/> each time the grid gives the cell an item.
/// </summary>
/// <remarks>
/// <para>
/// Scene data puts the grid on an interface object with a <see cref="Graphic"/> (its viewport, which
/// also takes the presses that drag it), a <typeparamref name="TParams"/> (its layout), and usually a
/// <see cref="RectMask"/> so cells are clipped to the viewport. The cells live under a "Content"
/// child that the grid moves as it scrolls.
/// </para>
/// <para>
/// The scroll position is the distance in canvas pixels from the content's start edge to the
/// viewport's start edge, from 0 to <see cref="MaxScrollPosition"/>. The player drags the content
/// (it glides on after a release, slowing down by <see cref="GridParams.decelerationRate"/>) or turns
/// the mouse wheel; code jumps or glides with <see cref="ScrollTo"/>. Scrolling uses unscaled time,
/// so a paused game's menu still scrolls.
/// </para>
/// <para>
/// After the first fill, which also makes the spare line of cells that a scroll between two lines
/// needs, scrolling creates nothing and allocates nothing: cells that leave the viewport wait in a
/// pool, inactive, for the next item that comes in.
/// </para>
/// </remarks>
public abstract class GridAdapter<TParams, TCellVH> : Component, IItemListView, IDragHandler, IScrollHandler, IScrollExtent
    where TParams : GridParams
    where TCellVH : CellViewsHolder, new()
{
    // A glide slower than this (canvas pixels per second) has come to rest; a finger held still
    // before its release leaves about this much speed behind.
    private const float RestSpeed = 20f;

    // How quickly the drag speed follows the finger; the glide starts at the smoothed speed.
    private const float DragSpeedSmoothing = 10f;

    private readonly List<TCellVH> _visible = new();
    private readonly List<TCellVH> _kept = new();
    private readonly List<TCellVH> _pool = new();
    private readonly GridSections _sections = new();
    private readonly List<int> _sectionStarts = new();
    private readonly List<(int Section, GameObject Header)> _headers = new();
    private readonly List<GameObject> _headerPool = new();
    private readonly Func<float> _readPosition;
    private readonly Action<float> _writePosition;
    private Graphic? _viewport;
    private GameObject? _content;
    private bool _ready;
    private int _itemsCount;
    private int _firstShown;
    private int _lastShown = -1;
    private float _shownViewportLength = -1f;
    private float _position;
    private float _velocity;
    private bool _dragging;
    private float _dragMoved;
    private Tween? _scrollTween;

    protected GridAdapter()
    {
        _readPosition = () => _position;
        _writePosition = SetScrollPosition;
    }

    /// <summary>The layout, found on the grid's object at start-up.</summary>
    public TParams Parameters { get; private set; } = null!;

    /// <summary>The number of items the grid shows, as the last change notification gave it.</summary>
    public int ItemsCount => _itemsCount;

    public float ScrollPosition => _position;

    /// <summary>How far the grid scrolls: 0 when the content fits the viewport.</summary>
    public float MaxScrollPosition => _ready ? MathF.Max(0f, _sections.ContentLength(Parameters) - ViewportLength) : 0f;

    /// <summary>The section headers on screen now.</summary>
    public int VisibleHeadersCount => _headers.Count;

    /// <summary>Distance from the content's start edge to the start edge of the line holding <paramref name="itemIndex"/>.</summary>
    public float ItemStart(int itemIndex) => _ready ? _sections.LineStart(Parameters, _sections.LineOf(itemIndex).Line) : 0f;

    /// <summary>
    /// Cuts the items into sections starting at <paramref name="firstItems"/> (increasing; others are
    /// dropped): each starts on a fresh line under a header made from the layout's
    /// <see cref="GridParams.headerTemplate"/> and filled by <see cref="UpdateSectionHeader"/>.
    /// Items before the first section have no header; an empty list takes the sections away.
    /// </summary>
    public void SetSections(IReadOnlyList<int> firstItems)
    {
        _sectionStarts.Clear();
        _sectionStarts.AddRange(firstItems);
        if (_ready)
        {
            _sections.Set(_sectionStarts, _itemsCount);
            _position = ClampPosition(_position);
            PlaceContent();
            Refresh(force: true);
        }
    }

    /// <summary>The glide speed in canvas pixels per second, towards the end when positive.</summary>
    public float Velocity => _velocity;

    public bool IsScrollAnimating => _scrollTween is { IsActive: true };

    /// <summary>The cells showing items now, in item order.</summary>
    public int VisibleCellsCount => _visible.Count;

    /// <summary>Every cell object the grid has made, shown or pooled.</summary>
    public int CreatedCellsCount { get; private set; }

    /// <summary>The viewport's length along the scroll direction, in canvas pixels.</summary>
    public float ViewportLength
    {
        get
        {
            if (!_ready)
            {
                return 0f;
            }

            return Parameters.IsVertical ? _viewport!.size.Y : _viewport!.size.X;
        }
    }

    /// <summary>The <paramref name="i"/>-th shown cell, in item order.</summary>
    public TCellVH GetVisibleCell(int i) => _visible[i];

    /// <summary>The cell showing item <paramref name="itemIndex"/>, or null when it is not on screen.</summary>
    public TCellVH? GetCellOfItem(int itemIndex)
    {
        for (int i = 0; i < _visible.Count; i++)
        {
            if (_visible[i].ItemIndex == itemIndex)
            {
                return _visible[i];
            }
        }

        return null;
    }

    /// <inheritdoc />
    public void ResetItems(int count, bool contentPanEndEdgeStationary, bool keepVelocity)
    {
        int newCount = Math.Max(0, count);
        float oldLength = _ready ? _sections.ContentLength(Parameters) : 0f;
        _itemsCount = newCount;
        _sections.Layout(newCount);
        if (contentPanEndEdgeStationary && _ready)
        {
            _position += _sections.ContentLength(Parameters) - oldLength;
        }

        if (!keepVelocity)
        {
            _velocity = 0f;
        }

        if (_ready)
        {
            _position = ClampPosition(_position);
            PlaceContent();
            Refresh(force: true);
        }
    }

    /// <summary>
    /// Scrolls so that the point <paramref name="normalizedPositionOfItemPivotToUse"/> of the item's
    /// line (0 its start edge, 1 its end edge) sits at <paramref name="normalizedOffsetFromViewportStart"/>
    /// of the viewport (0 its start edge, 1 its end edge), as far as the content's edges allow. An item
    /// on the first line of its section brought to the viewport's start brings its section's header
    /// with it, so the reader sees where the item belongs. A <paramref name="duration"/> of 0 jumps at
    /// once; a longer one glides there over that many seconds.
    /// </summary>
    /// <returns>False, doing nothing, when the grid has no items yet, or when a scroll animation is
    /// running and <paramref name="overrideCurrentScrollingAnimation"/> is false.</returns>
    public bool ScrollTo(
        int itemIndex,
        float duration = 0f,
        float normalizedOffsetFromViewportStart = 0f,
        float normalizedPositionOfItemPivotToUse = 0f,
        bool overrideCurrentScrollingAnimation = false)
    {
        if (!_ready || _itemsCount == 0 || (IsScrollAnimating && !overrideCurrentScrollingAnimation))
        {
            return false;
        }

        _scrollTween?.Kill();
        _scrollTween = null;
        _velocity = 0f;
        int index = Math.Clamp(itemIndex, 0, _itemsCount - 1);
        float target = ItemStart(index)
            + (normalizedPositionOfItemPivotToUse * Parameters.CellLength)
            - (normalizedOffsetFromViewportStart * ViewportLength);
        int section = _sections.SectionOf(index);
        if (normalizedPositionOfItemPivotToUse == 0f && normalizedOffsetFromViewportStart == 0f
            && section >= 0 && _sections.LineOf(index).Line == _sections.LineOf(_sections.StartOf(section)).Line)
        {
            target = _sections.HeaderStart(Parameters, section);
        }

        target = ClampPosition(target);
        if (duration <= 0f)
        {
            SetScrollPosition(target);
            return true;
        }

        _scrollTween = Runtime.Tweens.Add(TweenValues.Of(this, _readPosition, _writePosition, target, duration)).SetIgnoreTimeScale();
        return true;
    }

    /// <summary>Moves the content to <paramref name="position"/> (clamped to the content's edges) and refills the cells.</summary>
    public void SetScrollPosition(float position)
    {
        _position = _ready ? ClampPosition(position) : position;
        if (_ready)
        {
            PlaceContent();
            Refresh(force: false);
        }
    }

    void IDragHandler.OnBeginDrag(Vector2 screenPosition)
    {
        StopScrolling();
        _dragging = true;
        _dragMoved = 0f;
    }

    void IDragHandler.OnDrag(Vector2 screenDelta)
    {
        if (!_ready)
        {
            return;
        }

        Vector2 delta = ScreenToLocalDelta(screenDelta);

        // The content follows the finger: up (or left) moves it towards its end.
        float along = Parameters.IsVertical ? delta.Y : -delta.X;
        float before = _position;
        SetScrollPosition(_position + along);
        _dragMoved += _position - before;
    }

    void IDragHandler.OnEndDrag(Vector2 screenPosition) => _dragging = false;

    void IScrollHandler.OnScroll(float notches)
    {
        if (!_ready)
        {
            return;
        }

        StopScrolling();
        SetScrollPosition(_position - (notches * Parameters.wheelStep));
    }

    /// <summary>Fills <paramref name="viewsHolder"/>, new or reused, for the item at its <see cref="CellViewsHolder.ItemIndex"/>.</summary>
    protected abstract void UpdateCellViewsHolder(TCellVH viewsHolder);

    /// <summary>Fills <paramref name="header"/>, new or reused, for section <paramref name="section"/>, whose items start at <paramref name="firstItem"/>.</summary>
    protected virtual void UpdateSectionHeader(GameObject header, int section, int firstItem, int itemCount)
    {
    }

    /// <summary>The grid's own start-up: finds its layout and viewport, makes its content and shows the items it has.</summary>
    protected internal override void Start()
    {
        TParams? parameters = GetComponent<TParams>();
        _viewport = GetComponent<Graphic>();
        if (parameters is null || parameters.cellTemplate is null || _viewport is null)
        {
            Runtime.Log.Error(
                $"The grid '{Name}' ({GetType().Name}) needs on its own object a {typeof(TParams).Name} with a cellTemplate, and an Image as its viewport; it shows nothing.");
            return;
        }

        Parameters = parameters;
        _content = Scene.CreateObject("Content", Transform);
        _sections.UsePerLine(parameters.CellsPerLine);
        _sections.Set(_sectionStarts, _itemsCount);
        _ready = true;
        _position = ClampPosition(_position);
        PlaceContent();
        Refresh(force: true);
    }

    protected internal override void Update()
    {
        if (!_ready)
        {
            return;
        }

        float dt = Runtime.Time.UnscaledDeltaTime;
        if (_dragging)
        {
            if (dt > 0f)
            {
                float speed = _dragMoved / dt;
                _velocity += (speed - _velocity) * MathF.Min(1f, dt * DragSpeedSmoothing);
            }

            _dragMoved = 0f;
        }
        else if (_velocity != 0f)
        {
            Glide(dt);
        }

        // The viewport may be resized while the grid runs (a panel that grows, an animation).
        if (ViewportLength != _shownViewportLength)
        {
            SetScrollPosition(_position);
        }
    }

    private void Glide(float dt)
    {
        float before = _position;
        SetScrollPosition(_position + (_velocity * dt));
        _velocity *= MathF.Pow(Math.Clamp(Parameters.decelerationRate, 0f, 1f), dt);
        bool stopped = _position == before && dt > 0f;
        if (MathF.Abs(_velocity) < RestSpeed || stopped)
        {
            _velocity = 0f;
        }
    }

    private void StopScrolling()
    {
        _scrollTween?.Kill();
        _scrollTween = null;
        _velocity = 0f;
    }

    private float ClampPosition(float position) => Math.Clamp(position, 0f, MaxScrollPosition);

    private void PlaceContent()
    {
        _content!.Transform.LocalPosition = Parameters.IsVertical ? new Vector2(0f, _position) : new Vector2(-_position, 0f);
    }

    /// <summary>
    /// Gives every item in view a cell: cells of items that left go to the pool, items that came in
    /// take a pooled cell (or a new one while the pool is empty). With <paramref name="force"/> every
    /// cell is filled again, as after a change of the list.
    /// </summary>
    private void Refresh(bool force)
    {
        _shownViewportLength = ViewportLength;
        RefreshHeaders(force);
        ShownRange(out int first, out int last);
        if (!force && first == _firstShown && last == _lastShown)
        {
            return;
        }

        _kept.Clear();
        for (int i = 0; i < _visible.Count; i++)
        {
            TCellVH cell = _visible[i];
            if (force || cell.ItemIndex < first || cell.ItemIndex > last)
            {
                _pool.Add(cell);
            }
            else
            {
                _kept.Add(cell);
            }
        }

        // What stays in view is one unbroken run of items, so the rest come before or after it.
        _visible.Clear();
        int keptFirst = _kept.Count > 0 ? _kept[0].ItemIndex : last + 1;
        int keptLast = _kept.Count > 0 ? _kept[^1].ItemIndex : last;
        for (int item = first; item < keptFirst; item++)
        {
            _visible.Add(Show(item));
        }

        for (int i = 0; i < _kept.Count; i++)
        {
            _visible.Add(_kept[i]);
        }

        for (int item = keptLast + 1; item <= last; item++)
        {
            _visible.Add(Show(item));
        }

        _kept.Clear();
        _firstShown = first;
        _lastShown = last;
        FillPool();
        for (int i = 0; i < _pool.Count; i++)
        {
            if (_pool[i].root.ActiveSelf)
            {
                _pool[i].root.SetActive(false);
            }
        }
    }

    /// <summary>The items from the first line that reaches into the viewport to the last one.</summary>
    private void ShownRange(out int first, out int last) => _sections.ItemsWithin(Parameters, _position, _position + ViewportLength, out first, out last);

    /// <summary>
    /// Gives every section whose header band reaches into the viewport a header, as cells are given:
    /// headers that left go back to their pool, those that came in take a pooled one.
    /// </summary>
    private void RefreshHeaders(bool force)
    {
        GridParams p = Parameters;
        if (p.headerTemplate is null)
        {
            return;
        }

        float from = _position;
        float to = _position + ViewportLength;
        for (int i = _headers.Count - 1; i >= 0; i--)
        {
            (int section, GameObject header) = _headers[i];
            if (force || section >= _sections.ShownSections || !HeaderInView(section, from, to))
            {
                header.SetActive(false);
                _headerPool.Add(header);
                _headers.RemoveAt(i);
            }
        }

        for (int section = 0; section < _sections.ShownSections; section++)
        {
            if (!HeaderInView(section, from, to) || HasHeader(section))
            {
                continue;
            }

            GameObject header = TakeHeader();
            float along = _sections.HeaderStart(p, section) + (p.headerLength * 0.5f);
            Vector2 viewport = _viewport!.size;
            header.Transform.LocalPosition = p.IsVertical ? new Vector2(0f, (viewport.Y * 0.5f) - along) : new Vector2((-viewport.X * 0.5f) + along, 0f);
            header.SetActive(true);
            _headers.Add((section, header));
            UpdateSectionHeader(header, section, _sections.StartOf(section), _sections.SizeOf(section));
        }
    }

    private bool HeaderInView(int section, float from, float to)
    {
        float start = _sections.HeaderStart(Parameters, section);
        return start <= to && start + Parameters.headerLength >= from;
    }

    private bool HasHeader(int section)
    {
        for (int i = 0; i < _headers.Count; i++)
        {
            if (_headers[i].Section == section)
            {
                return true;
            }
        }

        return false;
    }

    // As many headers as can be in view at once are made at the first fill, so scrolling makes none.
    private GameObject TakeHeader()
    {
        if (_headerPool.Count == 0)
        {
            int inView = (int)MathF.Ceiling(ViewportLength / MathF.Max(Parameters.headerLength + Parameters.LineStep, 1f)) + 1;
            int wanted = Math.Max(1, Math.Min(_sections.ShownSections, inView) - _headers.Count);
            for (int i = 0; i < wanted; i++)
            {
                GameObject made = Parameters.headerTemplate!.Instantiate(Scene, _content!.Transform);
                made.SetActive(false);
                _headerPool.Add(made);
            }

            _headers.EnsureCapacity(_headers.Count + _headerPool.Count);
            _headerPool.EnsureCapacity(_headers.Count + _headerPool.Count);
        }

        GameObject header = _headerPool[^1];
        _headerPool.RemoveAt(_headerPool.Count - 1);
        return header;
    }

    private TCellVH Show(int itemIndex)
    {
        TCellVH cell;
        if (_pool.Count > 0)
        {
            cell = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else
        {
            cell = CreateCell();
        }

        cell.ItemIndex = itemIndex;
        cell.root.Transform.LocalPosition = CellPosition(itemIndex);
        if (!cell.root.ActiveSelf)
        {
            cell.root.SetActive(true);
        }

        UpdateCellViewsHolder(cell);
        return cell;
    }

    // A scroll that leaves a line half out at both edges shows one line more than fits whole; the
    // pool holds that line from the first fill on, so scrolling never has to make a cell.
    private void FillPool()
    {
        int perLine = Parameters.CellsPerLine;
        int linesInView = (int)MathF.Ceiling(ViewportLength / MathF.Max(Parameters.LineStep, 1f)) + 1;
        int wanted = Math.Min(_itemsCount, linesInView * perLine);
        while (CreatedCellsCount < wanted)
        {
            TCellVH cell = CreateCell();
            cell.root.SetActive(false);
            _pool.Add(cell);
        }

        // The lists that sort cells on each refresh hold every cell from now on without growing.
        _visible.EnsureCapacity(CreatedCellsCount);
        _kept.EnsureCapacity(CreatedCellsCount);
        _pool.EnsureCapacity(CreatedCellsCount);
    }

    private TCellVH CreateCell()
    {
        GameObject obj = Parameters.cellTemplate!.Instantiate(Scene, _content!.Transform);
        var cell = new TCellVH();
        cell.Init(obj);
        CreatedCellsCount++;
        return cell;
    }

    /// <summary>Where item <paramref name="itemIndex"/>'s cell sits in the content, relative to the viewport's centre at scroll 0.</summary>
    private Vector2 CellPosition(int itemIndex)
    {
        GridParams p = Parameters;
        int perLine = p.CellsPerLine;
        (int line, int place) = _sections.LineOf(itemIndex);
        float across = place - ((perLine - 1) * 0.5f);
        float along = _sections.LineStart(p, line) + (p.CellLength * 0.5f);
        Vector2 viewport = _viewport!.size;
        return p.IsVertical
            ? new Vector2(across * (p.cellSize.X + p.spacing.X), (viewport.Y * 0.5f) - along)
            : new Vector2((-viewport.X * 0.5f) + along, -across * (p.cellSize.Y + p.spacing.Y));
    }

    private Vector2 ScreenToLocalDelta(Vector2 screenDelta)
    {
        Canvas? canvas = _viewport!.Canvas;
        if (canvas is null)
        {
            return screenDelta;
        }

        Vector2 scale = Transform.LossyScale / canvas.Transform.LossyScale;
        scale = new Vector2(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y);
        return screenDelta / canvas.ScaleFactor / scale;
    }
}
