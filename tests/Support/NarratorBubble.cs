using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests;

/// <summary>
/// What the narrator's bubble may cover while a sentence is said: nothing a child reads or touches. The
/// walkthroughs check it at every sentence they hear, each in the way that fits its lesson's screen.
/// </summary>
public static class NarratorBubble
{
    /// <summary>The narrator's bubble while it is up.</summary>
    public static SpeechBubble? Current => Talk.Instance.CurrentSpeechBubble.Exists() ? Talk.Instance.CurrentSpeechBubble : null;

    /// <summary>What the narrator's bubble says now (null: no bubble).</summary>
    public static string? Text => Current?.TextField?.Text;

    /// <summary>Once the bubble has popped up and stands still, it covers no text drawn anywhere on the screen,
    /// nothing that answers a touch and nothing marked to keep clear (<see cref="BubbleClearance"/>).</summary>
    public static void CoversNothingOnTheScreen(Learner learner, string sentence)
    {
        Assert.True(learner.WaitUntil(() => BubbleClearance.Settled, 2), $"the bubble of {sentence} did not pop up");
        var covered = BubbleClearance.Covered(learner.Engine);
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>Once the bubble has popped up and stands still, it covers no drawn letter of an active panel
    /// and no button, field, word or sticker of it (<paramref name="allowed"/> names what may lie under it; with
    /// <paramref name="disabledToo"/> a control that cannot be pressed yet counts as well).</summary>
    public static void LeavesThePanelsReadable(Learner learner, Activity lesson, string sentence, Func<Node, bool>? allowed = null,
        bool disabledToo = false)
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
            var shown = panel.Node.GetAllInChildren<TextLabel>().Where(t => t.Text.Length > 0).Select(t => (t.Node, t.ScreenInkBounds()))
                .Concat(panel.Node.GetAllInChildren<Selectable>().Where(s => disabledToo || s.Interactable).Select(s => (s.Node, s.Node.Rect?.WorldBounds)))
                .Concat(panel.Node.GetAllInChildren<DragItem>().Select(d => (d.Node, d.Node.Rect?.WorldBounds)))
                .Concat(panel.Node.GetAllInChildren<StickerSource>().Select(s => (s.Node, s.Node.Rect?.WorldBounds)));
            foreach (var (node, bounds) in shown)
                if (bounds is { } r && r.Overlaps(area) && allowed?.Invoke(node) != true)
                    Assert.Fail($"while saying {sentence} the narrator's bubble covers {node.Path}");
        }
    }

    /// <summary>The bubble covers nothing of the current panel that is shown: no text's rectangle, no button and no
    /// word to drag (a piece shrunk to nothing is not shown).</summary>
    public static void CoversNothingOfTheCurrentPanel(Activity lesson, string sentence)
    {
        var bubble = Talk.Instance.CurrentSpeechBubble;
        if (!bubble.Exists() || lesson.CurrentPanel >= lesson.Panels.Length) return;
        var panel = lesson.Panels[lesson.CurrentPanel];
        if (!panel.Node.ActiveInHierarchy) return;
        var area = bubble!.Node.Rect!.WorldBounds;
        var seen = panel.Node.GetAllInChildren<TextLabel>().Where(t => t.Text.Length > 0).Select(t => t.Node)
            .Concat(panel.Node.GetAllInChildren<Button>().Select(b => b.Node))
            .Concat(panel.Node.GetAllInChildren<DragItem>().Select(d => d.Node))
            .Where(n => n.ActiveInHierarchy && n.Rect != null && n.Transform.LossyScale.X > 0.01f);
        foreach (var n in seen)
            Assert.False(area.Overlaps(n.Rect!.WorldBounds), $"while saying {sentence} the narrator's bubble covers {n.Path}");
    }

    /// <summary>The bubble, once grown, overlaps nothing of <paramref name="element"/>.</summary>
    public static void ClearOf(Learner learner, Node element)
    {
        var bubble = Talk.Instance.CurrentSpeechBubble!;
        Assert.True(learner.WaitUntil(() => bubble.Transform.LocalScale.X > 0.999f, 2));
        learner.Host.Step();
        var b = bubble.Node.Rect!.WorldBounds;
        var e = element.Rect!.WorldBounds;
        Assert.False(b.Overlaps(e), $"the bubble {b} covers {element.Path} {e}");
    }
}
