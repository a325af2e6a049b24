namespace Vorlek.Platform.Ui;

/// <summary>
/// The layout pass of one engine. It runs in the engine's layout phase every frame and on demand through
/// <see cref="ForceAll"/>. Each axis is done in two sweeps: sizes bottom-up (deepest groups first, fitters
/// applied as soon as their content is measured), then placement top-down; widths come before heights so a
/// wrapped text's preferred height is measured at its final width. Nested groups and fitters settle in one pass.
/// Layout groups and fitters install it on their engine when first enabled.
/// </summary>
public sealed class LayoutSystem
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, LayoutSystem> Systems = new();

    readonly List<Behaviour> _controllers = new();
    readonly HashSet<Behaviour> _known = new();
    Entry[] _order = Array.Empty<Entry>();
    bool _orderDirty = true;
    bool _running;

    readonly struct Entry(Behaviour controller, int depth)
    {
        public readonly Behaviour Controller = controller;
        public readonly int Depth = depth;
    }

    LayoutSystem(Engine engine)
    {
        engine.LayoutPhase += LayoutNow;
        engine.HierarchyEdited += _ => _orderDirty = true;
    }

    /// <summary>The layout system of an engine, hooked to its layout phase on first use.</summary>
    public static LayoutSystem Install(Engine engine) => Systems.GetValue(engine, e => new LayoutSystem(e));

    /// <summary>The engine's layout system if something installed it.</summary>
    public static LayoutSystem? Of(Engine engine) => Systems.TryGetValue(engine, out var s) ? s : null;

    /// <summary>Lays out every active layout group and fitter of the current engine now.</summary>
    public static void ForceAll()
    {
        if (Engine.HasCurrent) Of(Engine.Current)?.LayoutNow();
    }

    /// <summary>Makes the group on this rectangle (if any) and the one on its parent arrange again in the next pass.</summary>
    public static void MarkDirty(UiRect rect)
    {
        rect.Node.Get<LayoutGroup>()?.SetDirty();
        rect.Node.Parent?.Get<LayoutGroup>()?.SetDirty();
    }

    public int ControllerCount => _controllers.Count;

    internal void Register(Behaviour c)
    {
        if (_known.Add(c)) { _controllers.Add(c); _orderDirty = true; }
    }

    internal void Unregister(Behaviour c)
    {
        if (_known.Remove(c)) { _controllers.Remove(c); _orderDirty = true; }
    }

    void Sort()
    {
        if (_order.Length != _controllers.Count) _order = new Entry[_controllers.Count];
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            int depth = 0;
            for (var p = c.Node.Parent; p != null; p = p.Parent) depth++;
            _order[i] = new Entry(c, depth);
        }
        // Shallow first; on one node the fitter sorts before the group so that the reversed (bottom-up)
        // sweep measures the group before the fitter reads it.
        Array.Sort(_order, static (a, b) =>
        {
            int d = a.Depth.CompareTo(b.Depth);
            if (d != 0) return d;
            return (a.Controller is LayoutGroup ? 1 : 0).CompareTo(b.Controller is LayoutGroup ? 1 : 0);
        });
        _orderDirty = false;
    }

    /// <summary>Runs the pass of this engine now (what the layout phase does every frame).</summary>
    public void LayoutNow()
    {
        if (_running) return;
        _running = true;
        try
        {
            if (_orderDirty) Sort();
            var order = _order;
            for (int axis = 0; axis < 2; axis++)
            {
                LayoutQuery.Enter();
                try
                {
                    for (int i = order.Length - 1; i >= 0; i--)
                    {
                        var c = order[i].Controller;
                        if (!c.IsActiveAndEnabled) continue;
                        if (c is LayoutGroup g) g.Measure(axis);
                        else if (c is SizeFitter f) f.Apply(axis);
                    }
                    for (int i = 0; i < order.Length; i++)
                        if (order[i].Controller is LayoutGroup g && g.IsActiveAndEnabled) g.ArrangeIfChanged(axis);
                }
                finally { LayoutQuery.Exit(); }
            }
        }
        finally { _running = false; }
    }
}
