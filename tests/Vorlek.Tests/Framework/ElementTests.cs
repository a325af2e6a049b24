/*
 * Tests the pieces a lesson is made of: panel names, sliding in and out, finding the controller,
 * and overlap between entities. Panels are added through the callback given to Host, which runs
 * while the scene is built; the tests then step time and compare positions. A slide takes about
 * half a second, so the waits fall either clearly inside it or just past it. The last tests use a
 * plain canvas with no lesson.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Framework.LessonHarness;

namespace Vorlek.Tests.Framework;

public sealed class SimpleInfo : FakePanel { }

public sealed class Piece : UIEntity { }

public class ElementTests
{
    [Fact]
    public void TypeNameIsTheClassNameInLowerCase()
    {
        Host(p => AddPanel<SimpleInfo>(p, "Info"));
        Assert.Equal("simpleinfo", Lesson.GetPanel(0).TypeName);
    }

    [Fact]
    public void AnAnimatedPanelSlidesInFromTheLeftAndOutToTheLeft()
    {
        // Filled by the callback while Host loads the scene, so it is set before Host returns.
        CountingPanel panel = null!;
        var host = Host(p => panel = AddPanel<CountingPanel>(p, "P", new Vector2(100, 50)));
        // Panel 0 was shown when loading ended: 1600 units to the left, sliding home.
        host.Step(1);
        Assert.Equal(0, panel.SlidIn);
        // Still on its way after one frame: right of the start at -1500 and left of home at 100.
        // OnInitialize has not run, as it waits for the end of the slide.
        Assert.InRange(panel.Rect!.AnchoredX, 100 - 1600, 100 - 1);
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(100, 50), panel.Rect.AnchoredPosition);
        Assert.Equal(1, panel.SlidIn);

        // Moved away before hiding: hiding slides from there.
        panel.Rect.AnchoredPosition = new Vector2(300, 50);
        panel.Hide();
        // Halfway through the slide the node must stay active, or the panel would vanish instead
        // of moving out.
        host.StepSeconds(0.25f);
        Assert.True(panel.Node.ActiveSelf);
        host.StepSeconds(0.3f);
        Assert.False(panel.Node.ActiveSelf);
        // The distance counts from where the panel stood when hidden, 300 - 1600 = -1300, not from
        // its home.
        Assert.Equal(300 - 1600, panel.Rect.AnchoredX, 2);

        // The next show starts again from where it was at creation.
        panel.Show();
        // Show only places the panel at 100 - 1600 = -1500, measured from home and not from the
        // 300 it was moved to. Initialize then starts the slide.
        Assert.Equal(new Vector2(100 - 1600, 50), panel.Rect.AnchoredPosition);
        panel.Initialize();
        host.StepSeconds(0.55f);
        Assert.Equal(100, panel.Rect.AnchoredX, 2);
        Assert.Equal(2, panel.SlidIn);
    }

    [Fact]
    public void TheSlideOutEasesInBackwards()
    {
        StillPanel panel = null!;
        var host = Host(p => panel = AddPanel<StillPanel>(p, "P"));
        // The slide out also works on a panel that is not an AnimatedPanel, here over 1000 units.
        panel.AnimateHide(1000);
        host.Step(1);
        Assert.True(panel.Rect!.AnchoredX > 0, "back ease-in first moves the other way");
        host.StepSeconds(0.6f);
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(-1000, panel.Rect.AnchoredX, 2);
    }

    [Fact]
    public void AnimateToInitPositionLeavesYAloneAndCallsBack()
    {
        StillPanel panel = null!;
        var host = Host(p => panel = AddPanel<StillPanel>(p, "P", new Vector2(10, 20)));
        panel.MoveLeft(500);
        Assert.Equal(new Vector2(-490, 20), panel.Rect!.AnchoredPosition);
        // Changed after MoveLeft to show that only X travels home: the panel ends at (10, 80), not
        // at its first (10, 20).
        panel.Rect.AnchoredY = 80;
        bool done = false;
        panel.AnimateToInitPosition(() => done = true);
        host.StepSeconds(0.55f);
        Assert.True(done);
        Assert.Equal(new Vector2(10, 80), panel.Rect.AnchoredPosition);
    }

    [Fact]
    public void PlaceholderPanelsAreCompletedBeforeAnything()
    {
        Host(p => { AddPanel<FakePanel>(p, "A"); AddPanel<FakeAnimatedPanel>(p, "B"); });
        Assert.True(Lesson.GetPanel(0).Completed());
        Assert.True(Lesson.GetPanel(1).Completed());
        Assert.Equal(Vector3.Zero, Lesson.GetPanel(0).ArrowDesiredPosition);
    }

    [Fact]
    public void ElementsFindTheLessonAndOutsideALessonThereIsNone()
    {
        FakePanel panel = null!;
        Host(p => panel = AddPanel<FakePanel>(p, "A"));
        Assert.Same(Lesson, panel.Controller);

        // Starts a separate host with a canvas but no lesson, so the piece has no controller to
        // find.
        var host = new HeadlessHost();
        var root = Canvas.CreateRoot("Plain").Node;
        var piece = new Node("Piece", root).Add<Piece>();
        host.Step(1);
        Assert.Null(piece.Controller);
    }

    [Fact]
    public void UIEntityGeometry()
    {
        var host = new HeadlessHost();
        var root = Canvas.CreateRoot("Plain").Node;
        var a = new Node("A", root).Add<Piece>();
        var b = new Node("B", root).Add<Piece>();
        // Both pieces share one centre and size, so they overlap fully until one is moved.
        a.Rect!.SizeDelta = b.Rect!.SizeDelta = new Vector2(100, 60);
        host.Step(1);
        Assert.Equal(60, a.Height);
        Assert.True(a.Overlaps(b.Rect));
        // At 100 wide, centres 100 apart leave no shared area, which does not count as an overlap;
        // at 99 they share one unit, which does.
        b.SetAnchoredPosition(new Vector2(100, 0)); // edges only touch
        Assert.False(a.Overlaps(b.Rect));
        b.SetAnchoredPosition(new Vector2(99, 0));
        Assert.True(a.Overlaps(b.Rect));
    }
}
