using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vorlek.Platform.Ui;

/// <summary>
/// The interface of one engine: it keeps the canvases, fits them to the screen, turns the pointer into
/// events for the elements under it (input phase) and fills the draw list (draw phase). It is installed
/// on an engine the first time it is asked for, which the first enabled canvas does.
/// </summary>
/// <remarks>
/// Event rules: the target of a pointer is the topmost raycast target under it (later canvases in the sort
/// order first, then later in drawing order). Each event goes to the nearest node at or above the target
/// that has an active, enabled component implementing that event's handler; all such components of that
/// node get it, until one marks the event used. Pointer-up goes to the up handler found at the press, and
/// end-drag to the drag handler found at the press, wherever the pointer is released. A drag starts once
/// the pointer has moved <see cref="DragThreshold"/> pixels from the press point and goes to the nearest
/// node above the pressed element with any drag handler. When that node is not the one that took the
/// press, the press ends there and then (its up handler hears it) and no click follows. A click is sent
/// at release when the click handler above the element under the pointer is the one found at the press.
/// Enter and exit go to every node between the hovered element and the nearest node it shares with the
/// previous one, deepest first.
/// </remarks>
public sealed class UiSystem
{
    static readonly ConditionalWeakTable<Engine, UiSystem> Systems = new();

    /// <summary>The interface of an engine, installed on first use.</summary>
    public static UiSystem Of(Engine engine) => Systems.GetValue(engine, static e => new UiSystem(e));

    /// <summary>Installs the interface on an engine (same as <see cref="Of"/>; calling it again does nothing).</summary>
    public static UiSystem Install(Engine engine) => Of(engine);

    /// <summary>The interface of the current engine.</summary>
    public static UiSystem Current => Of(Engine.Current);

    readonly Engine _engine;
    readonly List<Canvas> _canvases = new();
    long _canvasSeq;
    bool _orderDirty;
    readonly QuadBuilder _builder = new();

    /// <summary>Pixels the pointer must move from the press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    UiSystem(Engine engine)
    {
        _engine = engine;
        engine.InputPhase += OnInputPhase;
        engine.LayoutPhase += FitCanvases;
        engine.DrawPhase += Draw;
        // Toasts draw right after the canvases, so they are over every one of them.
        ToastOverlay.Install(engine);
        // The pointer's picture comes last: it is over everything, toasts included.
        PointerOverlay.Install(engine);
    }

    public Engine Engine => _engine;

    // ---- canvases ----

    /// <summary>The enabled canvases (nested ones too) in drawing order: by sort order, then by when they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return _canvases; } }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._enableSeq = ++_canvasSeq;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void CanvasOrderChanged() => _orderDirty = true;

    void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Few canvases: an insertion sort keeps equal orders stable and allocates nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a._enableSeq < b._enableSeq;

    /// <summary>Fits every root canvas to the current screen size (runs before input, layout and drawing).</summary>
    public void FitCanvases()
    {
        var screen = _engine.ScreenSize;
        for (int i = 0; i < _canvases.Count; i++)
            if (!_canvases[i].IsDestroyed) _canvases[i].FitToScreen(screen);
    }

    // ---- drawing ----

    void Draw()
    {
        FitCanvases();
        SortCanvases();
        var list = _engine.DrawList;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.DrawsSeparately) continue;
            float alpha = c.IsRoot ? 1f : InheritedAlpha(c.Node.Parent);
            DrawNode(list, c.Node, alpha, null, c.Scale, top: true);
        }
    }

    // Set while a world canvas is drawn: from world space to the canvas's own plane.
    Matrix4x4? _toPlane;

    /// <summary>Draws a world canvas into <paramref name="list"/> in the units of its own plane (its node's space).</summary>
    internal void DrawInPlane(Canvas c, DrawList list)
    {
        if (!Matrix4x4.Invert(c.Node.Transform.WorldMatrix, out var toPlane)) return;
        _toPlane = toPlane;
        try { DrawNode(list, c.Node, 1f, null, 1f, top: true); }
        finally { _toPlane = null; }
    }

    /// <summary>Hit-tests world canvases behind the screen canvases (the world installs it).</summary>
    internal Func<Vector2, List<Graphic>?, Graphic?>? WorldRaycast;

    void DrawNode(DrawList list, Node n, float alpha, RectF? clip, float scale, bool top)
    {
        if (!n._activeSelf) return;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when !top && cv._ownSortOrder && cv.IsActiveAndEnabled:
                    return;   // drawn in its own slot of the canvas order
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoresOuterGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    var r = _toPlane is Matrix4x4 tp ? m.Rect!.BoundsIn(tp) : m.ScreenRect;
                    clip = clip is RectF c ? c.Intersect(r) : r;
                    break;
            }
        }
        // An empty clip hides everything below; a zero alpha does not, since a group below may ignore it.
        if (clip is RectF cr && (cr.Width <= 0 || cr.Height <= 0)) return;
        for (int i = 0; i < comps.Count && alpha > 0f; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var st = g._stateTint;
            var tint = new Color(st.R, st.G, st.B, st.A * alpha * g._shownAlpha);
            if (tint.A <= 0f) continue;
            var world = _toPlane is Matrix4x4 plane ? n.Transform.WorldMatrix * plane : n.Transform.WorldMatrix;
            _builder.Begin(list, world, tint, clip, scale);
            try { g.Build(_builder); }
            catch (Exception e) { _engine.Log.Exception(e, $"drawing {g}"); }
        }
        var children = n._children;
        for (int i = 0; i < children.Count; i++) DrawNode(list, children[i], alpha, clip, scale, top: false);
    }

    static float InheritedAlpha(Node? n)
    {
        float a = 1f;
        for (; n != null; n = n._parent)
        {
            var g = n.Get<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            a *= g.Alpha;
            if (g.IgnoresOuterGroups) break;
        }
        return a;
    }

    static bool InheritedBlocks(Node? n)
    {
        for (; n != null; n = n._parent)
        {
            var g = n.Get<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoresOuterGroups) break;
        }
        return true;
    }

    // ---- raycasts ----

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.DrawsSeparately) continue;
            Graphic? best = null;
            RaycastNode(c.Node, screen, c.IsRoot || InheritedBlocks(c.Node.Parent), null, top: true, ref best, null);
            if (best != null) return best;
        }
        return WorldRaycast?.Invoke(screen, null);
    }

    /// <summary>The node of the topmost raycast target under a screen point (what the pointer would hit).</summary>
    public Node? NodeAt(Vector2 screen) => Raycast(screen)?.Node;

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen, List<Graphic>? results = null)
    {
        results ??= new List<Graphic>();
        results.Clear();
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.DrawsSeparately) continue;
            int start = results.Count;
            Graphic? best = null;
            RaycastNode(c.Node, screen, c.IsRoot || InheritedBlocks(c.Node.Parent), null, top: true, ref best, results);
            results.Reverse(start, results.Count - start);
        }
        WorldRaycast?.Invoke(screen, results);
        return results;
    }

    static void RaycastNode(Node n, Vector2 p, bool blocks, RectF? clip, bool top, ref Graphic? best, List<Graphic>? all)
    {
        if (!n._activeSelf) return;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when !top && cv._ownSortOrder && cv.IsActiveAndEnabled:
                    return;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    blocks = g.IgnoresOuterGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    var r = m.ScreenRect;
                    clip = clip is RectF c ? c.Intersect(r) : r;
                    // Nothing below a mask can be hit outside it.
                    if (!clip.Value.Contains(p)) return;
                    break;
            }
        }
        if (blocks)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.HitTest(p))
                {
                    best = g;
                    all?.Add(g);
                }
        var children = n._children;
        for (int i = 0; i < children.Count; i++) RaycastNode(children[i], p, blocks, clip, top: false, ref best, all);
    }

    // ---- pointer events ----

    readonly PointerEvent _event = new();
    readonly List<Node> _entered = new();     // hovered node and its ancestors, deepest first
    readonly List<Node> _chain = new();
    readonly List<Component> _handlers = new();
    Node? _hovered;
    Vector2 _lastPosition;
    bool _pressed, _dragging, _clickEligible;
    Vector2 _pressPosition;
    Node? _pressNode, _upNode, _clickNode, _dragNode;

    /// <summary>The topmost raycast target under the pointer at the last input phase.</summary>
    public Node? Hovered => _hovered;
    /// <summary>The node that took the current press (its down handler, else its click handler).</summary>
    public Node? PressTarget => _pressed ? _pressNode : null;
    /// <summary>The node receiving the current drag, while one goes on.</summary>
    public Node? DragTarget => _dragging ? _dragNode : null;
    public bool IsDragging => _dragging;

    /// <summary>Raised at every press with the element under the pointer (null over nothing), before its
    /// down handler runs: focus owners (text fields, open lists) let go when the press is elsewhere.</summary>
    public event Action<Node?>? PressStarted;

    void OnInputPhase()
    {
        FitCanvases();
        var input = _engine.Input;
        var pos = input.PointerPosition;
        var hitGraphic = Raycast(pos);
        var hit = hitGraphic?.Node;
        _hovered = hit;
        UpdateHover(hit, pos);

        if (input.PointerWentDown) Press(hit, pos);
        if (_pressed) MoveWhilePressed(hit, pos);
        if (_pressed && (input.PointerWentUp || !input.PointerHeld)) Release(hit, pos);

        if (input.Wheel != Vector2.Zero)
        {
            var target = FindHandler<IScrollHandler>(hit);
            if (target != null)
            {
                var e = Event(pos, hit);
                e.ScrollDelta = input.Wheel;
                Deliver<IScrollHandler>(target, e, static (h, ev) => h.OnScroll(ev));
            }
        }
        _lastPosition = pos;
    }

    PointerEvent Event(Vector2 pos, Node? hit)
    {
        var e = _event;
        e.Position = pos;
        e.Delta = pos - _lastPosition;
        e.PressPosition = _pressed ? _pressPosition : pos;
        e.PressTarget = _pressed ? _pressNode : null;
        e.Hovered = hit;
        e.Dragging = _dragging;
        e.ScrollDelta = Vector2.Zero;
        e.Used = false;
        return e;
    }

    void UpdateHover(Node? hit, Vector2 pos)
    {
        _chain.Clear();
        for (var n = hit; n != null; n = n._parent) _chain.Add(n);
        if (_chain.Count == _entered.Count)
        {
            bool same = true;
            for (int i = 0; i < _chain.Count && same; i++) same = _chain[i] == _entered[i];
            if (same) return;
        }
        var e = Event(pos, hit);
        foreach (var n in _entered)
        {
            if (_chain.Contains(n)) break;
            e.Used = false;
            Deliver<IPointerExitHandler>(n, e, static (h, ev) => h.OnPointerExit(ev));
        }
        for (int i = 0; i < _chain.Count; i++)
        {
            var n = _chain[i];
            if (_entered.Contains(n)) break;
            e.Used = false;
            Deliver<IPointerEnterHandler>(n, e, static (h, ev) => h.OnPointerEnter(ev));
        }
        _entered.Clear();
        _entered.AddRange(_chain);
    }

    void Press(Node? hit, Vector2 pos)
    {
        if (_pressed) Release(hit, pos);   // a release the host never reported
        var down = FindHandler<IPointerDownHandler>(hit);
        _clickNode = FindHandler<IPointerClickHandler>(hit);
        _upNode = FindHandler<IPointerUpHandler>(hit);
        _dragNode = FindDragHandler(hit);
        _pressNode = down ?? _clickNode;
        _pressPosition = pos;
        _pressed = true;
        _dragging = false;
        _clickEligible = true;
        if (PressStarted is { } started)
        {
            try { started(hit); }
            catch (Exception e) { _engine.Log.Exception(e, "press listener"); }
        }
        if (down != null) Deliver<IPointerDownHandler>(down, Event(pos, hit), static (h, ev) => h.OnPointerDown(ev));
    }

    void MoveWhilePressed(Node? hit, Vector2 pos)
    {
        if (!_dragging)
        {
            if (_dragNode == null || Vector2.Distance(pos, _pressPosition) < DragThreshold) return;
            _dragging = true;
            if (_dragNode != _pressNode)
            {
                // The drag takes the gesture over: whatever was pressed is let go without a click.
                _clickEligible = false;
                var up = _upNode;
                _upNode = null;
                if (up != null) Deliver<IPointerUpHandler>(up, Event(pos, hit), static (h, ev) => h.OnPointerUp(ev));
            }
            var b = Event(pos, hit);
            b.Delta = pos - _pressPosition;
            Deliver<IBeginDragHandler>(_dragNode, b, static (h, ev) => h.OnBeginDrag(ev));
            if (_dragging) Deliver<IDragHandler>(_dragNode, Event(pos, hit), static (h, ev) => h.OnDrag(ev));
            return;
        }
        if (pos != _lastPosition && _dragNode != null)
            Deliver<IDragHandler>(_dragNode, Event(pos, hit), static (h, ev) => h.OnDrag(ev));
    }

    void Release(Node? hit, Vector2 pos)
    {
        var e = Event(pos, hit);
        if (_upNode != null) Deliver<IPointerUpHandler>(_upNode, e, static (h, ev) => h.OnPointerUp(ev));
        if (_clickEligible && _clickNode != null && FindHandler<IPointerClickHandler>(hit) == _clickNode)
            Deliver<IPointerClickHandler>(_clickNode, Event(pos, hit), static (h, ev) => h.OnPointerClick(ev));
        if (_dragging && _dragNode != null)
            Deliver<IEndDragHandler>(_dragNode, Event(pos, hit), static (h, ev) => h.OnEndDrag(ev));
        _pressed = false;
        _dragging = false;
        _pressNode = _upNode = _clickNode = _dragNode = null;
    }

    /// <summary>The nearest node at or above <paramref name="n"/> with an active, enabled handler of T.</summary>
    public static Node? FindHandler<T>(Node? n) where T : class
    {
        for (; n != null; n = n._parent)
            if (HasHandler<T>(n)) return n;
        return null;
    }

    static Node? FindDragHandler(Node? n)
    {
        for (; n != null; n = n._parent)
            if (HasHandler<IDragHandler>(n) || HasHandler<IBeginDragHandler>(n) || HasHandler<IEndDragHandler>(n)) return n;
        return null;
    }

    static bool HasHandler<T>(Node n) where T : class
    {
        if (!n.ActiveInHierarchy) return false;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;

    void Deliver<T>(Node node, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (!node.ActiveInHierarchy) return;
        _handlers.Clear();
        var comps = node._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T) _handlers.Add(comps[i]);
        for (int i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (!IsLive(c) || !node.ActiveInHierarchy) continue;
            try { call((T)(object)c, e); }
            catch (Exception ex) { _engine.Log.Exception(ex, $"{typeof(T).Name} of {c}"); }
            if (e.Used) break;
        }
    }
}
