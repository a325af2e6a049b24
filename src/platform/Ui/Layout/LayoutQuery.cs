namespace Vorlek.Platform.Ui;

/// <summary>Minimum, preferred and flexible size of an element along one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);

/// <summary>
/// Asks a node for its layout sizes from all its <see cref="ILayoutElement"/> components: the highest
/// priority that gives a value (not negative) wins, ties take the largest value, nothing gives 0.
/// The preferred size is never below the minimum. Axis 0 is horizontal, 1 vertical.
/// </summary>
public static class LayoutQuery
{
    // Layout groups cache their sizes per query: nested groups are then measured once per question
    // instead of once per ancestor. A pass keeps one token for each of its two axis sweeps.
    [ThreadStatic] static long _token;
    [ThreadStatic] static int _depth;
    static long _counter;

    internal static long Token => _token;

    internal static void Enter()
    {
        if (_depth++ == 0) _token = Interlocked.Increment(ref _counter);
    }

    internal static void Exit() => _depth--;

    public static float MinSize(UiRect rect, int axis) => Sizes(rect.Node, axis).Min;
    public static float PreferredSize(UiRect rect, int axis) => Sizes(rect.Node, axis).Preferred;
    public static float FlexibleSize(UiRect rect, int axis) => Sizes(rect.Node, axis).Flexible;

    public static float MinWidth(UiRect rect) => Sizes(rect.Node, 0).Min;
    public static float MinHeight(UiRect rect) => Sizes(rect.Node, 1).Min;
    public static float PreferredWidth(UiRect rect) => Sizes(rect.Node, 0).Preferred;
    public static float PreferredHeight(UiRect rect) => Sizes(rect.Node, 1).Preferred;
    public static float FlexibleWidth(UiRect rect) => Sizes(rect.Node, 0).Flexible;
    public static float FlexibleHeight(UiRect rect) => Sizes(rect.Node, 1).Flexible;

    public static LayoutSizes Sizes(Node node, int axis)
    {
        Enter();
        try
        {
            float min = 0, pref = 0, flex = 0;
            int minPrio = int.MinValue, prefPrio = int.MinValue, flexPrio = int.MinValue;
            var comps = node.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutElement e || !Counts(comps[i])) continue;
                int prio = e.LayoutPriority;
                Take(ref min, ref minPrio, prio, axis == 0 ? e.MinWidth : e.MinHeight);
                Take(ref pref, ref prefPrio, prio, axis == 0 ? e.PreferredWidth : e.PreferredHeight);
                Take(ref flex, ref flexPrio, prio, axis == 0 ? e.FlexibleWidth : e.FlexibleHeight);
            }
            return new LayoutSizes(min, MathF.Max(min, pref), flex);
        }
        finally { Exit(); }
    }

    static void Take(ref float value, ref int best, int prio, float v)
    {
        if (v < 0 || prio < best) return;
        if (prio > best) { value = v; best = prio; }
        else if (v > value) value = v;
    }

    static bool Counts(Component c)
    {
        if (c.IsDestroyed) return false;
        // A switched-off group still answers with the sizes it last had: its children stay as it left them,
        // so its size must not collapse under a fitter or a parent group.
        if (c is LayoutGroup g) return g.IsActiveAndEnabled || g.HasFrozenSizes;
        return c is not Behaviour b || b.IsActiveAndEnabled;
    }

    /// <summary>Whether the parent's layout group skips this node (inactive, destroyed, or ignore-layout set).</summary>
    public static bool IsIgnored(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed || node.Rect == null) return true;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer ig && ig.IgnoreLayout && (comps[i] is not Behaviour b || b.IsActiveAndEnabled))
                return true;
        return false;
    }
}
