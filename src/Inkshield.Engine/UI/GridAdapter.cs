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
    public float MaxScrollPosition => _ready ? MathF.Max(0f, Parameters.ContentLength(_itemsCount) - ViewportLength) : 0f;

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
        if (contentPanEndEdgeStationary && _ready)
        {
            _position += Parameters.ContentLength(newCount) - Parameters.ContentLength(_itemsCount);
        }

        _itemsCount = newCount;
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
    /// of the viewport (0 its start edge, 1 its end edge), as far as the content's edges allow. A
    /// <paramref name="duration"/> of 0 jumps at once; a longer one glides there over that many seconds.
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
        float target = Parameters.ItemStart(index)
            + (normalizedPositionOfItemPivotToUse * Parameters.CellLength)
            - (normalizedOffsetFromViewportStart * ViewportLength);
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
    private void ShownRange(out int first, out int last)
    {
        first = 0;
        last = -1;
        int lines = Parameters.LineCount(_itemsCount);
        if (lines == 0)
        {
            return;
        }

        float step = MathF.Max(Parameters.LineStep, 1f);
        int firstLine = Math.Clamp((int)MathF.Floor((_position - Parameters.paddingStart) / step), 0, lines - 1);
        int lastLine = Math.Clamp((int)MathF.Ceiling((_position + ViewportLength - Parameters.paddingStart) / step) - 1, 0, lines - 1);
        if (lastLine < firstLine)
        {
            return;
        }

        int perLine = Parameters.CellsPerLine;
        first = firstLine * perLine;
        last = Math.Min(_itemsCount - 1, (lastLine * perLine) + perLine - 1);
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
        float across = (itemIndex % perLine) - ((perLine - 1) * 0.5f);
        float along = p.ItemStart(itemIndex) + (p.CellLength * 0.5f);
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
