using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests;

/// <summary>What the narrator's bubble may cover: nothing a child reads or touches on the panels shown.</summary>
public static class NarratorBubble
{
    /// <summary>Once the bubble has popped up and stands still, it covers no drawn letter of an active panel
    /// and no button, field, word or sticker of it (<paramref name="allowed"/> names what may lie under it).</summary>
    public static void LeavesThePanelsReadable(Learner learner, Activity lesson, string sentence, Func<Node, bool>? allowed = null)
    {
        RectF last = default;
        int still = 0;
        learner.WaitUntil(() =>
        {
            if (Talk.Instance.CurrentSpeechBubble is not { } b || b.Node.Rect == null) return true;
            var now = b.Node.Rect.WorldBounds;
            still = Math.Abs(now.X - last.X) + Math.Abs(now.Y - last.Y) + Math.Abs(now.Width - last.Width) < 1 ? still + 1 : 0;
            last = now;
            return b.Transform.LocalScale.X > 0.99f && still >= 3;
        }, 2);
        var bubble = Talk.Instance.CurrentSpeechBubble;
        Assert.True(bubble != null && bubble.Node.Rect != null, $"{sentence} went before its bubble could be looked at");
        var area = bubble.Node.Rect.WorldBounds;
        foreach (var panel in lesson.Panels.Where(p => p.Node.ActiveInHierarchy))
        {
            var shown = panel.Node.GetAllInChildren<TextLabel>().Where(t => t.Text.Length > 0).Select(t => (t.Node, Ink(t)))
                .Concat(panel.Node.GetAllInChildren<Selectable>().Where(s => s.Interactable).Select(s => (s.Node, s.Node.Rect?.WorldBounds)))
                .Concat(panel.Node.GetAllInChildren<DragItem>().Select(d => (d.Node, d.Node.Rect?.WorldBounds)))
                .Concat(panel.Node.GetAllInChildren<StickerSource>().Select(s => (s.Node, s.Node.Rect?.WorldBounds)));
            foreach (var (node, bounds) in shown)
                if (bounds is { } r && r.Overlaps(area) && allowed?.Invoke(node) != true)
                    Assert.Fail($"while saying {sentence} the narrator's bubble covers {node.Path}");
        }
    }

    /// <summary>The screen rectangle of a text's drawn letters (its rectangle may be much wider).</summary>
    static RectF? Ink(TextLabel t)
    {
        if (t.Rect == null) return null;
        var layout = t.Layout();
        if (layout.Glyphs.Count == 0) return null;
        var r = t.Rect.LocalRect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in layout.Glyphs)
        {
            if (g.Width <= 0 || g.Height <= 0) continue;
            float gx = r.XMin + g.X, gy = r.YMax - g.Y;
            x0 = MathF.Min(x0, gx); x1 = MathF.Max(x1, gx + g.Width);
            y0 = MathF.Min(y0, gy - g.Height); y1 = MathF.Max(y1, gy);
        }
        if (x1 <= x0) return null;
        Span<Vector3> corners = stackalloc Vector3[]
        {
            t.Rect.TransformPoint(new(x0, y0, 0)), t.Rect.TransformPoint(new(x0, y1, 0)),
            t.Rect.TransformPoint(new(x1, y1, 0)), t.Rect.TransformPoint(new(x1, y0, 0)),
        };
        return RectF.Bounding(corners);
    }
}
