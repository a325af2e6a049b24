using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests;

/// <summary>
/// What the narrator's bubble covers on the screen as a child sees it, found on its own terms: the letters
/// of every text drawn, every element the pointer would reach (the interface's own hit test at points all
/// over the bubble), and every element marked to keep clear. Shared by the lesson walks.
/// </summary>
public static class BubbleClearance
{
    /// <summary>Pixels of slack at the bubble's edge (its outline is drawn inside its rectangle).</summary>
    const float Slack = 4f;
    const float SampleStep = 12f;

    /// <summary>One line per thing the current bubble covers; empty when it covers nothing (or no bubble is up).</summary>
    public static List<string> Covered(Engine engine)
    {
        var found = new List<string>();
        var bubble = Talk.Instance.CurrentSpeechBubble;
        if (!bubble.Exists() || bubble!.Rect == null) return found;
        var full = bubble.FullSizeScreenRect();
        var area = new RectF(full.X + Slack, full.Y + Slack, full.Width - 2 * Slack, full.Height - 2 * Slack);
        string said = bubble.TextField?.Text ?? "";

        foreach (var text in engine.Scenes.FindAll<TextLabel>())
        {
            if (IsUnder(text.Node, bubble.Node) || !Shown(text) || string.IsNullOrWhiteSpace(text.Text)) continue;
            if (text.ScreenInkBounds() is not RectF ink) continue;
            ink = Clip(text.Node, ink);
            if (ink.Width > 0 && ink.Height > 0 && ink.Overlaps(area))
                found.Add($"the text \"{Short(text.Text)}\" ({text.Node.Path}) under \"{Short(said)}\"");
        }

        var ui = UiSystem.Of(engine);
        var hits = new List<Graphic>();
        var seen = new HashSet<Node>();
        for (float y = area.YMin; y <= area.YMax; y += SampleStep)
            for (float x = area.XMin; x <= area.XMax; x += SampleStep)
                foreach (var g in ui.RaycastAll(new Vector2(x, y), hits))
                {
                    // A 2D world's view is the game's field, not a thing to touch (the game keeps its own room).
                    if (IsUnder(g.Node, bubble.Node) || g is Vorlek.Platform.World.WorldView || !seen.Add(g.Node)) continue;
                    if (UiSystem.FindHandler<IPointerClickHandler>(g.Node) == null && UiSystem.FindHandler<IPointerDownHandler>(g.Node) == null &&
                        UiSystem.FindHandler<IBeginDragHandler>(g.Node) == null) continue;
                    if (Alpha(g.Node) * g.Color.A <= 0.05f) continue;
                    found.Add($"{g.Node.Path}, which answers a touch, under \"{Short(said)}\"");
                }

        foreach (var keep in engine.Scenes.FindAll<KeepClear>())
            if (keep.Node.ActiveInHierarchy && keep.Enabled && keep.Node.Rect is { } r && r.WorldBounds.Overlaps(area))
                found.Add($"{keep.Node.Path}, marked to keep clear, under \"{Short(said)}\"");
        return found;
    }

    /// <summary>True once the bubble has popped up to full size and stands still (what the walks check).</summary>
    public static bool Settled => Talk.Instance.CurrentSpeechBubble is { } b && b.Exists() && b.Transform.LocalScale.X > 0.97f && !b.Moving;

    static bool IsUnder(Node n, Node root)
    {
        for (var p = n; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    static bool Shown(TextLabel t) => t.Node.ActiveInHierarchy && t.Enabled && Alpha(t.Node) * t.Color.A > 0.05f;

    static float Alpha(Node n)
    {
        float a = 1;
        for (var p = n; p != null; p = p.Parent)
            if (p.Get<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                a *= g.Alpha;
                if (g.IgnoresOuterGroups) break;
            }
        return a;
    }

    static RectF Clip(Node n, RectF r)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.Get<RectMask>() is { IsActiveAndEnabled: true } m) r = r.Intersect(m.ScreenRect);
        return r;
    }

    static string Short(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
