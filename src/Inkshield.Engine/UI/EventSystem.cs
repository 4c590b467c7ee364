using System.Numerics;
using Inkshield.Engine.Core;
using Inkshield.Engine.Input;

namespace Inkshield.Engine.UI;

/// <summary>
/// Finds the interface elements under the pointer and delivers presses, releases and clicks to
/// their handlers. One per <see cref="Runtime"/>; the frame feeds it the pointer right after reading it.
/// </summary>
/// <remarks>
/// A press goes to the topmost element hit, or, when that element has no pointer handlers, to the
/// nearest parent that has some (so a label on a button still presses the button). That object keeps
/// the press: it hears the release wherever the pointer is, and a click if the release lands where a
/// press would reach the same object again.
/// <para>
/// A press also finds the nearest <see cref="IDragHandler"/> at or above the element hit. Once the
/// held pointer has moved <see cref="DragThreshold"/> from where it went down, the press turns into
/// a drag: the pressed object hears its release at once (and no click), and the drag handler follows
/// the pointer until it is released. The mouse wheel goes to the nearest <see cref="IScrollHandler"/>
/// at or above the element under the pointer.
/// </para>
/// </remarks>
public sealed class EventSystem
{
    private const float DragThresholdShare = 0.02f;
    private const float MinDragThreshold = 4f;

    private static readonly Comparison<Hit> s_topmostFirst = CompareTopmostFirst;

    private readonly Runtime _runtime;
    // The running canvases in the scene's order, kept between hit tests: a hit test runs every frame
    // and the scene's scan for them cost as much as the rest of the test. A canvas that starts or
    // stops running says so (OnCanvasesChanged), and the next test reads them afresh.
    private readonly List<Canvas> _canvases = new();
    private bool _canvasesKnown;
    private readonly List<Hit> _hits = new();
    private GameObject? _pressed;
    private GameObject? _dragTarget;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private Vector2 _payloadVector;
    private float _payloadScalar;

    internal EventSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    private enum PointerEventKind
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }

    /// <summary>
    /// How far, in screen pixels, a held pointer moves before its press becomes a drag: a share of
    /// the screen's width, so a tap that wobbles a little still clicks on any screen size.
    /// </summary>
    public float DragThreshold => MathF.Max(MinDragThreshold, _runtime.Screen.Width * DragThresholdShare);

    /// <summary>True while a press has turned into a drag and the pointer is still held.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The object that took the current press, while the pointer is held.</summary>
    public GameObject? PressedObject => EngineObject.IsAlive(_pressed) ? _pressed : null;

    /// <summary>
    /// Appends every running raycast-target graphic of a running canvas whose rectangle contains
    /// <paramref name="screenPosition"/> (pixels, origin bottom-left), topmost first: higher canvas
    /// sorting order first, then the later canvas, then the later in the canvas's draw order
    /// (parents draw before children, siblings in order).
    /// </summary>
    public void RaycastAll(Vector2 screenPosition, List<Graphic> results)
    {
        CollectHits(screenPosition);
        for (int i = 0; i < _hits.Count; i++)
        {
            results.Add(_hits[i].Graphic);
        }

        _hits.Clear();
    }

    /// <summary>True when a raycast-target interface element lies under <paramref name="screenPosition"/>.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition)
    {
        CollectHits(screenPosition);
        bool any = _hits.Count > 0;
        _hits.Clear();
        return any;
    }

    /// <summary>
    /// Presses and releases <paramref name="target"/> as the pointer would over it, wherever the
    /// pointer is: a keyboard shortcut presses the button it stands for, so everything wired to the
    /// button hears it. An inactive object, or one without pointer handlers, is left alone.
    /// </summary>
    /// <returns>True when the object was there to press.</returns>
    public bool Click(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed || !target.ActiveInHierarchy || !HasHandler(target))
        {
            return false;
        }

        Send(target, PointerEventKind.Down);
        Send(target, PointerEventKind.Up);
        if (!target.IsDestroyed && target.ActiveInHierarchy)
        {
            Send(target, PointerEventKind.Click);
        }

        return true;
    }

    internal void Process(Pointer pointer)
    {
        if (pointer.PressedThisFrame)
        {
            Press(pointer.Position);
        }
        else if (pointer.IsHeld)
        {
            Hold(pointer.Position);
        }
        else if (pointer.ReleasedThisFrame)
        {
            Release(pointer.Position);
        }

        if (pointer.WheelDelta != 0f)
        {
            Wheel(pointer.Position, pointer.WheelDelta);
        }
    }

    private void Press(Vector2 screenPosition)
    {
        _pressed = null;
        _dragging = false;
        _pressPosition = screenPosition;
        _lastPosition = screenPosition;
        GameObject? hit = TopmostAt(screenPosition);
        _dragTarget = hit is null ? null : NearestWith<IDragHandler>(hit);
        GameObject? target = hit is null ? null : HandlerObjectFrom(hit);
        if (target is null)
        {
            return;
        }

        _pressed = target;
        Send(target, PointerEventKind.Down);
    }

    private void Hold(Vector2 screenPosition)
    {
        if (!EngineObject.IsAlive(_dragTarget) || !_dragTarget.ActiveInHierarchy)
        {
            _dragTarget = null;
            _dragging = false;
            return;
        }

        if (!_dragging)
        {
            if (Vector2.Distance(screenPosition, _pressPosition) < DragThreshold)
            {
                return;
            }

            BeginDrag();
        }

        Vector2 delta = screenPosition - _lastPosition;
        _lastPosition = screenPosition;
        if (delta != Vector2.Zero && EngineObject.IsAlive(_dragTarget))
        {
            _payloadVector = delta;
            Send(_dragTarget, PointerEventKind.Drag);
        }
    }

    // The press is handed over to the drag: the pressed element lets go now, so its pressed look
    // ends and the release that finishes the drag cannot click it.
    private void BeginDrag()
    {
        _dragging = true;
        GameObject? pressed = _pressed;
        _pressed = null;
        if (EngineObject.IsAlive(pressed))
        {
            Send(pressed, PointerEventKind.Up);
        }

        if (EngineObject.IsAlive(_dragTarget))
        {
            _payloadVector = _pressPosition;
            Send(_dragTarget, PointerEventKind.BeginDrag);
        }
    }

    private void Release(Vector2 screenPosition)
    {
        GameObject? dragTarget = _dragTarget;
        bool dragging = _dragging;
        _dragTarget = null;
        _dragging = false;
        if (dragging && EngineObject.IsAlive(dragTarget))
        {
            _payloadVector = screenPosition;
            Send(dragTarget, PointerEventKind.EndDrag);
        }

        GameObject? pressed = _pressed;
        _pressed = null;
        if (!EngineObject.IsAlive(pressed))
        {
            return;
        }

        Send(pressed, PointerEventKind.Up);

        // The up handler may have closed the panel the element sits on.
        if (pressed.IsDestroyed || !pressed.ActiveInHierarchy)
        {
            return;
        }

        GameObject? over = TopmostAt(screenPosition);
        if (over is not null && ReferenceEquals(HandlerObjectFrom(over), pressed))
        {
            Send(pressed, PointerEventKind.Click);
        }
    }

    private void Wheel(Vector2 screenPosition, float notches)
    {
        GameObject? hit = TopmostAt(screenPosition);
        GameObject? target = hit is null ? null : NearestWith<IScrollHandler>(hit);
        if (target is not null)
        {
            _payloadScalar = notches;
            Send(target, PointerEventKind.Scroll);
        }
    }

    private GameObject? TopmostAt(Vector2 screenPosition)
    {
        CollectHits(screenPosition);
        GameObject? top = _hits.Count > 0 ? _hits[0].Graphic.GameObject : null;
        _hits.Clear();
        return top;
    }

    /// <summary>A canvas started or stopped running (enabled, disabled, shown, hidden, destroyed).</summary>
    internal void OnCanvasesChanged() => _canvasesKnown = false;

    /// <summary>The running canvases in the scene's order; the window's drawing reads them too.</summary>
    public IReadOnlyList<Canvas> RunningCanvases => KnownCanvases();

    private List<Canvas> KnownCanvases()
    {
        if (!_canvasesKnown)
        {
            _canvases.Clear();
            _runtime.Scene.FindObjectsOfType(_canvases);
            _canvasesKnown = true;
        }

        return _canvases;
    }

    private void CollectHits(Vector2 screenPosition)
    {
        _hits.Clear();
        List<Canvas> canvases = KnownCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            Vector2 point = canvas.ScreenToCanvasPoint(screenPosition);
            int drawIndex = 0;
            CollectFrom(canvas.GameObject, canvas, i, point, CanvasRect.Everything, ref drawIndex);
        }

        _hits.Sort(s_topmostFirst);
    }

    private void CollectFrom(GameObject obj, Canvas canvas, int canvasIndex, Vector2 point, CanvasRect clip, ref int drawIndex)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsRunning)
            {
                int order = drawIndex++;
                if (graphic.raycastTarget && clip.Contains(point) && canvas.RectOf(graphic).Contains(point))
                {
                    _hits.Add(new Hit(graphic, canvas.sortingOrder, canvasIndex, order));
                }
            }
        }

        RectMask? mask = RectMask.On(obj);
        if (mask is not null && mask.TryGetClip(canvas, out CanvasRect maskRect))
        {
            clip = clip.Intersect(maskRect);
        }

        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;

            // A nested canvas lays out and sorts its own subtree in its own pass.
            if (child.IsDestroyed || !child.ActiveInHierarchy || Canvas.IsOn(child))
            {
                continue;
            }

            CollectFrom(child, canvas, canvasIndex, point, clip, ref drawIndex);
        }
    }

    /// <summary>The element itself, or the nearest parent, that has a running pointer handler.</summary>
    private static GameObject? HandlerObjectFrom(GameObject element)
    {
        for (Transform? t = element.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>The element itself, or the nearest parent, with a running component of kind <typeparamref name="T"/>.</summary>
    private static GameObject? NearestWith<T>(GameObject element) where T : class
    {
        for (Transform? t = element.Transform; t is not null; t = t.Parent)
        {
            List<Component> components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i].IsRunning && components[i] is T)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private static bool HasHandler(GameObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsRunning && c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler)
            {
                return true;
            }
        }

        return false;
    }

    private void Send(GameObject target, PointerEventKind kind)
    {
        // Indexed, so a handler may add components (or destroy some, which stay listed until the
        // frame applies structural changes) without breaking the walk.
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsRunning)
            {
                continue;
            }

            switch (kind)
            {
                case PointerEventKind.Down when c is IPointerDownHandler:
                    CallbackGuard.Run(c, nameof(IPointerDownHandler.OnPointerDown), static c => ((IPointerDownHandler)c).OnPointerDown());
                    break;
                case PointerEventKind.Up when c is IPointerUpHandler:
                    CallbackGuard.Run(c, nameof(IPointerUpHandler.OnPointerUp), static c => ((IPointerUpHandler)c).OnPointerUp());
                    break;
                case PointerEventKind.Click when c is IPointerClickHandler:
                    CallbackGuard.Run(c, nameof(IPointerClickHandler.OnPointerClick), static c => ((IPointerClickHandler)c).OnPointerClick());
                    break;
                case PointerEventKind.BeginDrag when c is IDragHandler:
                    CallbackGuard.Run(c, nameof(IDragHandler.OnBeginDrag), static (c, at) => ((IDragHandler)c).OnBeginDrag(at), _payloadVector);
                    break;
                case PointerEventKind.Drag when c is IDragHandler:
                    CallbackGuard.Run(c, nameof(IDragHandler.OnDrag), static (c, delta) => ((IDragHandler)c).OnDrag(delta), _payloadVector);
                    break;
                case PointerEventKind.EndDrag when c is IDragHandler:
                    CallbackGuard.Run(c, nameof(IDragHandler.OnEndDrag), static (c, at) => ((IDragHandler)c).OnEndDrag(at), _payloadVector);
                    break;
                case PointerEventKind.Scroll when c is IScrollHandler:
                    CallbackGuard.Run(c, nameof(IScrollHandler.OnScroll), static (c, amount) => ((IScrollHandler)c).OnScroll(amount), _payloadScalar);
                    break;
            }
        }
    }

    private static int CompareTopmostFirst(Hit a, Hit b)
    {
        int bySorting = b.SortingOrder.CompareTo(a.SortingOrder);
        if (bySorting != 0)
        {
            return bySorting;
        }

        int byCanvas = b.CanvasIndex.CompareTo(a.CanvasIndex);
        return byCanvas != 0 ? byCanvas : b.DrawIndex.CompareTo(a.DrawIndex);
    }

    private readonly record struct Hit(Graphic Graphic, int SortingOrder, int CanvasIndex, int DrawIndex);
}
