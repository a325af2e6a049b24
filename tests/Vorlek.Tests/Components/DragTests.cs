/*
 * Exercises the draggable items of a lesson: words, tokens, plain and simple drags, a reordering
 * handle, and two exercises built on dragging. Setup places an item beside a gap under a Receiver,
 * which records each delivery together with the overlap at that moment. Most gestures go through
 * the fixture's learner; the reordering test calls the pointer handlers itself to control the
 * exact distance. Positions are compared before and after release, because the kinds differ in
 * whether they follow, stay or snap back. The exercise tests also follow the outcome into the
 * lesson through Kks, Oks and Advanced.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Components.LessonFixture;

namespace Vorlek.Tests.Components;

/// <summary>Takes dropped words and tokens and remembers whether they lay over its gap at the drop.</summary>
public sealed class Receiver : Behaviour, IDragStringDropeable, IDropeable
{
    /// <summary>
    /// While this is null, drops are still recorded, with overGap false.
    /// </summary>
    public UiRect? Gap;
    public readonly List<(string text, bool overGap)> Words = new();
    public readonly List<(int code, bool overGap)> Tokens = new();

    /// <summary>
    /// The overlap is measured inside the call, while the item is still where it was released;
    /// measured later, a word would already have snapped back and missed the gap.
    /// </summary>
    public void Drop(DragString item) => Words.Add((item.GetText(), Gap != null && item.Overlaps(Gap)));
    public void Drop(DropItem item) => Tokens.Add((item.GetCode(), Gap != null && item.Overlaps(Gap)));
}

public class DragTests
{
    /// <summary>
    /// Builds Gap, Other and Word in that order under one parent, so the item is child number 2,
    /// which the token test relies on. configure runs right after the component is added and before
    /// the first step.
    /// </summary>
    static (LessonFixture f, Receiver r, T item) Setup<T>(Action<T>? configure = null) where T : DragItem, new()
    {
        var f = new LessonFixture();
        var (r, item) = f.Build(screen =>
        {
            var holder = new Node("Exercise", screen, ui: true);
            holder.Rect!.Stretch();
            // The receiver sits on the item's parent. Without one, DropController stays null, as
            // the test of a token without a controller shows.
            var rec = holder.Add<Receiver>();
            rec.Gap = Box(holder, "Gap", new Vector2(200, 100), new Vector2(400, 0)).Rect;
            Box(holder, "Other", new Vector2(100, 100), new Vector2(-600, 300));
            var word = Box(holder, "Word", new Vector2(160, 80), new Vector2(-400, 0));
            var it = word.Add<T>();
            configure?.Invoke(it);
            return (rec, it);
        });
        f.Host.Step();
        return (f, r, item);
    }

    [Fact]
    public void A_word_dropped_on_the_gap_is_delivered_where_it_was_released_and_snaps_back()
    {
        var (f, r, word) = Setup<DragString>(w => w._text = "pan");
        var start = word.Rect!.AnchoredPosition;
        f.Learner.Drag(word.Node, r.Gap!.Node);
        // Overlap is true although the word is back at its start by now: delivery comes first, the
        // snap back second.
        Assert.Equal(new[] { ("pan", true) }, r.Words);
        Assert.Equal(start, word.Rect.AnchoredPosition);
        Assert.Equal("pan", word.Node.GetInChildren<TextLabel>(true)?.Text ?? word.GetText());

        f.Learner.DragTo(word.Node, new Vector2(960, 900));
        Assert.Equal(("pan", false), r.Words[1]);
        Assert.Equal(start, word.Rect.AnchoredPosition);
    }

    [Fact]
    public void A_word_that_cannot_be_dragged_stays_and_delivers_nothing()
    {
        // With CanDrag off from the start, the word neither follows the pointer nor reports its
        // release.
        var (f, r, word) = Setup<DragString>(w => w.CanDrag = false);
        var start = word.Transform.Position;
        f.Learner.Hold(word.Node);
        f.Learner.MoveTo(Learner.CentreOf(r.Gap!.Node));
        Assert.Equal(start, word.Transform.Position);
        f.Learner.Release();
        Assert.Empty(r.Words);
    }

    [Fact]
    public void Switching_drag_off_midway_stops_a_word_but_not_a_plain_item()
    {
        var (f, r, word) = Setup<DragString>(w => w._text = "sal");
        f.Learner.Hold(word.Node);
        f.Learner.MoveTo(new Vector2(700, 540), 3);
        // DragString checks CanDrag during the drag as well, so it freezes here, but the gesture
        // stays open and its release still delivers the word once.
        word.CanDrag = false;
        var stopped = word.Transform.Position;
        f.Learner.MoveTo(new Vector2(1000, 600), 3);
        Assert.Equal(stopped, word.Transform.Position);
        f.Learner.Release();
        Assert.Single(r.Words);

        var (g, _, item) = Setup<DragItem>();
        g.Learner.Hold(item.Node);
        g.Learner.MoveTo(new Vector2(700, 540), 3);
        // The plain DragItem keeps following after CanDrag goes off, so the flag does not end a
        // drag under way.
        item.CanDrag = false;
        g.Learner.MoveTo(new Vector2(1000, 600), 3);
        Assert.Equal(new Vector3(1000, 600, 0), item.Transform.Position);
        g.Learner.Release();
        Assert.False(item.IsDragging);
        Assert.Equal(new Vector3(1000, 600, 0), item.Transform.Position);   // the base item stays where released
    }

    [Fact]
    public void A_token_reports_the_place_it_had_at_creation_and_does_not_snap_back()
    {
        var (f, r, token) = Setup<DropItem>();
        Assert.Equal(2, token.Code);   // third child of its parent: Gap, Other, Word
        // Now the first child, the token must still report 2: the code is fixed at creation and
        // not read from the current order.
        token.Node.SiblingIndex = 0;
        f.Learner.Drag(token.Node, r.Gap!.Node);
        Assert.Equal(new[] { (2, true) }, r.Tokens);
        Assert.Equal(Learner.CentreOf(r.Gap.Node), Learner.CentreOf(token.Node));

        // A token that cannot be dragged still reports the gesture, from where it stands.
        token.CanDrag = false;
        // The token was left on the gap, so it has to go back first; otherwise the blocked drag
        // would report an overlap of true.
        token.ResetPosition();
        f.Host.Step();
        f.Learner.Drag(token.Node, r.Gap.Node);
        Assert.Equal((2, false), r.Tokens[1]);
    }

    [Fact]
    public void A_token_without_a_controller_keeps_its_code_and_reports_nothing()
    {
        var f = new LessonFixture();
        var token = f.Build(screen =>
        {
            // Comes first so that the token gets index 1, which cannot be mistaken for an unset
            // code of 0.
            Box(screen, "A", new Vector2(50, 50), new Vector2(0, 300));
            return Box(screen, "Token", new Vector2(100, 100), Vector2.Zero).Add<DropItem>();
        });
        f.Host.Step();
        Assert.Equal(1, token.Code);
        Assert.Null(token.DropController);
        f.Learner.DragBy(token.Node, new Vector2(200, 0));
        // The release has to finish the drag even with nobody to deliver to.
        Assert.False(token.IsDragging);
    }

    [Fact]
    public void A_simple_drag_carries_its_element_on_top_of_its_siblings()
    {
        var f = new LessonFixture();
        var (drag, other) = f.Build(screen =>
        {
            // A is built before B and so starts beneath it; holding A must make it the last child.
            var a = Box(screen, "A", new Vector2(100, 100), Vector2.Zero).Add<SimpleDrag>();
            var b = Box(screen, "B", new Vector2(100, 100), new Vector2(300, 0));
            return (a, b);
        });
        f.Host.Step();
        f.Learner.Hold(drag.Node);
        Assert.Equal(drag.Node.Parent!.ChildCount - 1, drag.Node.SiblingIndex);
        f.Learner.MoveTo(new Vector2(500, 200), 4);
        f.Learner.Release();
        // Moves the pointer on after the release, to show that the element has let go of it.
        f.Learner.MoveTo(new Vector2(100, 100), 2);
        Assert.Equal(new Vector3(500, 200, 0), drag.Transform.Position);
    }

    /// <summary>
    /// A starts at height 640 and B at 540. A pointer at 550.9 is 10.9 from B and swaps them; at
    /// 551 the distance is exactly 11 and nothing moves, so the limit itself is excluded.
    /// </summary>
    [Theory]
    [InlineData(10.9f, true)]
    [InlineData(11f, false)]
    public void A_reordering_handle_swaps_with_a_sibling_closer_than_eleven_units(float distance, bool swaps)
    {
        var f = new LessonFixture();
        var (handle, below) = f.Build(screen =>
        {
            var list = new Node("List", screen, ui: true);
            list.Rect!.Stretch();
            var a = Box(list, "A", new Vector2(300, 80), new Vector2(0, 100));
            var b = Box(list, "B", new Vector2(300, 80), new Vector2(0, 0));
            var h = a.Add<DragParent>();
            h.currentTransform = a.Transform;
            return (h, b);
        });
        f.Host.Step();
        // The test gives this event no position; the handle has to take the pointer from the host,
        // which is why the host is moved and stepped before OnDrag.
        var e = new PointerEvent();
        handle.OnPointerDown(e);
        var start = handle.Transform.Position;
        // The handle follows the pointer's height only.
        f.Host.MovePointer(new Vector2(1500, 540 + distance));
        f.Host.Step();
        handle.OnDrag(e);
        Assert.Equal(start.X, handle.Transform.Position.X);
        Assert.Equal(swaps ? 1 : 0, handle.Node.SiblingIndex);
        // On a swap B takes the height the handle started from, 640, at once, during the drag.
        Assert.Equal(swaps ? start.Y : 540f, below.Transform.Position.Y, 3);
        handle.OnPointerUp(e);
        // Release settles the handle in its slot: B's old height of 540 after a swap, its own 640
        // without one.
        Assert.Equal(swaps ? 540f : start.Y, handle.Transform.Position.Y, 3);
    }
}

public class DragExerciseTests
{
    /// <summary>
    /// In the first row the colour in the tag is replaced and the word kept. The second has no tag:
    /// the sentence stays as it is, yet the drop still counts as right.
    /// </summary>
    [Theory]
    [InlineData("El <color=#fff0>sol</color> brilla.", "El <color=#0C513D>sol</color> brilla.")]
    [InlineData("Sin palabra escondida.", "Sin palabra escondida.")]
    public void A_word_on_the_gap_reveals_the_hidden_word_and_a_miss_snaps_back(string sentence, string revealed)
    {
        var f = new LessonFixture();
        var (drag, gap, next) = f.Build(screen =>
        {
            var text = Text(screen, "Sentence", new Vector2(900, 80), new Vector2(0, 300));
            text.Text = sentence;
            var g = Box(screen, "Gap", new Vector2(200, 80), new Vector2(0, 300));
            var n = Box(screen, "Continue", new Vector2(200, 100), new Vector2(600, -400));
            var d = Box(screen, "Word", new Vector2(200, 80), new Vector2(-400, -200)).Add<TwoPointsDrag>();
            d.Text = text;
            d.Target = g.Rect;
            d.ContinueButton = n;
            return (d, g, n);
        });
        f.Host.Step();
        // The continue button is built visible; after the first step it is hidden, and it returns
        // with the right drop.
        Assert.False(next.ActiveSelf);
        var start = drag.Rect!.AnchoredPosition;

        f.Learner.Hold(drag.Node);
        f.Learner.MoveTo(new Vector2(300, 300));
        // The word shrinks to half its size while held, and a miss must restore both size and
        // place.
        Assert.Equal(new Vector3(0.5f), drag.Transform.LocalScale);
        f.Learner.Release();
        Assert.Equal(1, f.Kks);
        Assert.Equal(Vector3.One, drag.Transform.LocalScale);
        Assert.Equal(start, drag.Rect.AnchoredPosition);

        f.Learner.Drag(drag.Node, gap);
        Assert.Equal(revealed, drag.Text!.Text);
        Assert.Equal(1, f.Oks);
        Assert.True(next.ActiveSelf);
        Assert.False(drag.Node.ActiveSelf);
    }

    [Fact]
    public void An_item_given_to_the_character_plays_its_animation_and_then_the_lesson_goes_on()
    {
        var f = new LessonFixture();
        var (bone, dog) = f.Build(screen =>
        {
            var target = Box(screen, "Dog", new Vector2(300, 300), Vector2.Zero);
            // Three sprites without looping make index 2 the last, reached in about 0.3 seconds at
            // 10 a second.
            var anim = target.AddComponent(new AnimatedImage { Loop = false, FPS = 10, Sprites = new[] { new Picture(4, 4), new Picture(4, 4), new Picture(4, 4) } }) as AnimatedImage;
            var b = Box(screen, "Bone", new Vector2(120, 80), new Vector2(400, -300)).Add<Bone>();
            b.Target = anim;
            return (b, anim!);
        });
        f.Host.Step();
        // Built at zero, the dog stands 350 to the left after the first step. The drop below aims
        // at the dog's node, so it follows that shift.
        Assert.Equal(new Vector2(-350, 0), dog.Rect!.AnchoredPosition);
        var start = bone.Rect!.AnchoredPosition;
        f.Learner.DragTo(bone.Node, new Vector2(1700, 900));
        Assert.Equal(start, bone.Rect.AnchoredPosition);
        // A drop away from the dog returns the bone and must not start the animation.
        Assert.Equal(0, dog.CurrentSprite);

        f.Learner.Drag(bone.Node, dog.Node);
        Assert.False(bone.Node.ActiveSelf);
        Assert.True(f.Learner.WaitUntil(() => dog.CurrentSprite == 2, 1));
        // Advanced is awaited after the last sprite has shown, as the lesson goes on once the
        // animation has played.
        Assert.True(f.Learner.WaitUntil(() => f.Advanced == 1, 3));
    }
}
