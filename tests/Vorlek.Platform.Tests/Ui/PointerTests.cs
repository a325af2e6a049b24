/*
 * Checks how pointer input finds its target and which handlers hear about it: hit order, masks and
 * rotation first, then presses, clicks, drags, hover and the wheel. Tests place boxes on a
 * fixture's canvas, attach listeners that write "name:event" into a journal, and drive the pointer
 * through the fixture. Said returns what was noted since it was last called, so each assertion
 * covers just the steps between two calls. The hit node and the node that receives an event may
 * differ, because events climb to the nearest ancestor that handles them.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// The test framework creates the class anew for each test, so boxes, listeners and journal
    /// entries do not carry over.
    /// </summary>
    readonly UiFixture _f = new();

    [Fact]
    public void TheTopmostTargetInDrawingOrderIsHit()
    {
        var back = _f.Box("back", 0, 0, 400, 400);
        // Positions are relative to the parent; this one covers 50 to 150 on the canvas, so the
        // point (120, 120) lies in all three boxes.
        var child = _f.Box("child", 50, 50, 100, 100, back.Node);
        var front = _f.Box("front", 100, 100, 100, 100);
        var p = new Vector2(120, 120);
        Assert.Equal(front, _f.Ui.Raycast(p));
        Assert.Equal(new Graphic[] { front, child, back }, _f.Ui.RaycastAll(p));
        // From here the targets are removed one at a time in three different ways, as a
        // non-target, an inactive node and a disabled graphic, and each time the next one down
        // must answer.
        front.RaycastTarget = false;
        Assert.Equal(child, _f.Ui.Raycast(p));
        child.Node.SetActive(false);
        Assert.Equal(back, _f.Ui.Raycast(p));
        back.Enabled = false;
        Assert.Null(_f.Ui.Raycast(p));
        back.Enabled = true;
        front.RaycastTarget = true;
        front.Node.SetAsFirstSibling();   // now drawn below back
        Assert.Equal(back, _f.Ui.Raycast(p));
        var over = Canvas.CreateRoot("over", sortOrder: 2);
        // Last sibling on the first canvas and therefore topmost there, which makes the popup's
        // win a matter of canvas order alone.
        var late = _f.Box("on top", 0, 0, 10, 10, _f.Canvas.Node);
        var popup = _f.Box("popup", 0, 0, 500, 500, over.Node);
        Assert.Equal(popup, _f.Ui.Raycast(new Vector2(5, 5)));   // a later canvas wins over a later sibling
        Assert.Equal(popup.Node, _f.Ui.NodeAt(new Vector2(5, 5)));
        Assert.NotNull(late);
    }

    [Fact]
    public void MasksCutHitsAndRotatedElementsAreHitOnlyInsideTheirTurnedShape()
    {
        var window = _f.Box("window", 100, 100, 100, 100);
        // The window itself must not answer, or the points inside it would prove nothing about its
        // content.
        window.RaycastTarget = false;
        window.Node.Add<RectMask>();
        // The offset of −100 in a window at 100 makes the content cover 0 to 400 on the canvas,
        // while the mask shows 100 to 200.
        var content = _f.Box("content", -100, -100, 400, 400, window.Node);
        Assert.Equal(content, _f.Ui.Raycast(new Vector2(150, 150)));
        Assert.Null(_f.Ui.Raycast(new Vector2(50, 50)));   // content covers it but the mask does not

        var diamond = _f.Box("diamond", 0, 0, 100, 100);
        var r = diamond.Rect!;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(800, 500);
        r.LocalEulerAngles = new Vector3(0, 0, 45);
        // Turned by 45°, the square's corners lie 50×√2 ≈ 70.7 from its centre, so 65 straight up
        // is inside. The next point is 45 away on both axes: within the bounds, but 45+45 = 90
        // exceeds 70.7.
        Assert.Equal(diamond, _f.Ui.Raycast(new Vector2(800, 565)));   // along the turned diagonal
        Assert.Null(_f.Ui.Raycast(new Vector2(755, 545)));             // inside the bounds, outside the shape
    }

    [Fact]
    public void ARectangleTiltedAboutXOrYIsHitWhereItsForeshortenedPictureIsDrawn()
    {
        // 400 × 200 centred on (800, 500); tilted 60° about x it is drawn half as high (100), about y half as wide.
        var card = _f.Box("card", 0, 0, 400, 200);
        var r = card.Rect!;
        // With the pivot in the middle the card turns about its centre, which stays at (800, 500)
        // in each case.
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(800, 500);
        r.LocalEulerAngles = new Vector3(-60, 0, 0);
        _f.Host.Step();
        var drawn = _f.Drawn.Quads.Single(q => q.Color == card.Color);
        // cos 60° = 0.5 reduces the half height from 100 to 50, so the drawn edges lie at 450 and
        // 550. The hits below are checked against these edges.
        Assert.Equal(450, MathF.Min(drawn.P0.Y, drawn.P1.Y), 2);
        Assert.Equal(550, MathF.Max(drawn.P0.Y, drawn.P1.Y), 2);
        Assert.Equal(card, _f.Ui.Raycast(new Vector2(800, 545)));
        // Near the drawn corner: 195 of 200 across and 45 of 50 down.
        Assert.Equal(card, _f.Ui.Raycast(new Vector2(995, 455)));
        Assert.Null(_f.Ui.Raycast(new Vector2(800, 580)));    // inside the untilted card, outside the drawn one

        r.LocalEulerAngles = new Vector3(0, 60, 0);
        // Now the half width is 100 and the height is back to full, so 95 across and 90 up is a
        // hit, while 150 across is a miss.
        Assert.Equal(card, _f.Ui.Raycast(new Vector2(895, 590)));
        Assert.Null(_f.Ui.Raycast(new Vector2(950, 500)));

        // Turned about x, then about z as well: still hit inside its drawn shape only.
        r.LocalEulerAngles = new Vector3(-60, 0, -60);
        var centre = new Vector2(800, 500);
        Assert.Equal(card, _f.Ui.Raycast(centre));
        // Test points are set in the card's own plane and carried to the screen by its matrix,
        // which avoids working out the combined turn by hand. 190 along the width is within the
        // half width of 200; 110 along the height is beyond the half height of 100.
        var along = Vector3.Transform(new Vector3(190, 0, 0), r.WorldMatrix);
        Assert.Equal(card, _f.Ui.Raycast(new Vector2(along.X, along.Y)));
        var across = Vector3.Transform(new Vector3(0, 110, 0), r.WorldMatrix);
        Assert.Null(_f.Ui.Raycast(new Vector2(across.X, across.Y)));

        r.LocalEulerAngles = new Vector3(90, 0, 0);   // seen edge-on: nothing to hit
        Assert.Null(_f.Ui.Raycast(centre));
    }

    [Fact]
    public void EventsGoToTheNearestHandlerAtOrAboveTheHit()
    {
        var panel = _f.Box("panel", 0, 0, 500, 500);
        _f.Listen(panel.Node);
        var label = _f.Box("label", 10, 10, 100, 100, panel.Node);   // no handler of its own
        _f.Click(new Vector2(50, 50));
        Assert.Equal("panel:down panel:up panel:click", _f.Said());
        // The panel holds the one listener so far, so the first one found is the one that got the
        // click.
        var last = label.Node.Engine.Scenes.FindFirst<Events>()!.Last!;
        // The event tells the two nodes apart: the label was under the pointer, and the panel took
        // the press.
        Assert.Equal(label.Node, last.Hovered);
        Assert.Equal(panel.Node, last.PressTarget);

        var own = _f.Listen(label.Node);
        _f.Click(new Vector2(50, 50));
        Assert.Equal("label:down label:up label:click", _f.Said());
        own.Enabled = false;   // a disabled handler hands the event on
        _f.Click(new Vector2(50, 50));
        Assert.Equal("panel:down panel:up panel:click", _f.Said());
    }

    [Fact]
    public void ClickNeedsTheReleaseOverTheSameHandlerAndUpGoesToThePressedOne()
    {
        var a = _f.Box("a", 0, 0, 100, 100);
        var b = _f.Box("b", 200, 0, 100, 100);
        _f.Listen(a.Node);
        _f.Listen(b.Node);
        _f.Ui.DragThreshold = 1000;   // no drags in this test
        _f.Press(new Vector2(50, 50));
        _f.MoveTo(new Vector2(250, 50));
        _f.Release();
        // The release over b reaches neither b nor a click; a still gets its up, so a pressed
        // element can reset itself.
        Assert.Equal("a:down a:up", _f.Said());
        _f.Press(new Vector2(50, 50));
        _f.MoveTo(new Vector2(250, 50));
        _f.MoveTo(new Vector2(60, 60));
        _f.Release();
        // Leaving and coming back before the release still counts as a click.
        Assert.Equal("a:down a:up a:click", _f.Said());
    }

    [Fact]
    public void PressAndReleaseInOneFrameIsOneClickAndInstallingAgainChangesNothing()
    {
        var item = _f.Box("item", 0, 0, 100, 100);
        _f.Listen(item.Node);
        Assert.Same(_f.Ui, UiSystem.Install(_f.Host.Engine));
        var presses = new List<Node?>();
        _f.Ui.PressStarted += presses.Add;
        _f.Host.MovePointer(new Vector2(50, 50));
        // Both button changes arrive before a single step, so the press must not be lost because
        // the button is already up when the frame runs.
        _f.Host.PointerDown();
        _f.Host.PointerUp();
        _f.Host.Step();
        Assert.Equal("item:down item:up item:click", _f.Said());
        _f.Click(new Vector2(900, 900));
        // A press on empty space is announced too, with null as its node.
        Assert.Equal(new[] { item.Node, null }, presses);
    }

    [Fact]
    public void DragStartsPastTheThresholdAndEndsAtReleaseWherever()
    {
        var item = _f.Box("item", 0, 0, 100, 100);
        var ev = _f.Listen(item.Node);
        _f.Press(new Vector2(50, 50));
        // 9.9 away from the press is still a press; the following move is 10 away and starts the
        // drag.
        _f.MoveTo(new Vector2(59.9f, 50));
        Assert.Equal("item:down", _f.Said());
        Assert.False(_f.Ui.IsDragging);
        _f.MoveTo(new Vector2(50, 60));
        Assert.Equal("item:begin item:drag", _f.Said());
        // The event keeps the point where the press began, not the one where the threshold was
        // passed.
        Assert.Equal(new Vector2(50, 50), ev.Last!.PressPosition);
        Assert.True(ev.Last.Dragging);
        Assert.Equal(item.Node, _f.Ui.DragTarget);
        _f.MoveTo(new Vector2(50, 60));   // no movement, no drag step
        _f.MoveTo(new Vector2(900, 700));
        Assert.Equal("item:drag", _f.Said());
        // Movement since the previous step, (900−50, 700−60), not since the press.
        Assert.Equal(new Vector2(850, 640), ev.Last.Delta);
        _f.Release();
        // Up comes first; the release is far away, so no click.
        Assert.Equal("item:up item:end", _f.Said());
        Assert.False(_f.Ui.IsDragging);
    }

    [Fact]
    public void ADragTakenByAnAncestorEndsThePressWithoutAClick()
    {
        // A list that scrolls by dragging, with a button inside it.
        var list = _f.Box("list", 0, 0, 600, 600);
        // The button inside has no drag handling, so a drag begun on it goes to the list.
        var scroller = list.Node.Add<DragOnly>();
        var item = _f.Box("item", 100, 100, 200, 100, list.Node);
        var button = item.Node.Add<Button>();
        int clicks = 0;
        // Counted so that the test can tell a suppressed click from one that arrives later.
        button.Clicked.Add(() => clicks++);
        var palette = _f.Box("palette", 400, 400, 100, 100, list.Node);
        var press = palette.Node.Add<PressOnly>();
        // Sharing the fixture's journal lets Said report this component's events as well.
        press.Journal = _f.Journal;

        _f.Press(new Vector2(150, 150));
        Assert.True(button.IsPressed);
        _f.MoveTo(new Vector2(150, 200));
        Assert.False(button.IsPressed);   // the drag took the press over
        // Back at the pressed point, the release is over the button again, yet the press was
        // already cancelled and must not turn into a click.
        _f.MoveTo(new Vector2(150, 150));
        _f.Release();
        Assert.Equal(0, clicks);
        Assert.Equal("begin drag drag end", string.Join(" ", scroller.Journal));

        _f.Press(new Vector2(450, 450));
        _f.MoveTo(new Vector2(450, 480));
        _f.Release();
        Assert.Equal("press:down press:up", _f.Said());   // the up came when the drag began

        _f.Click(new Vector2(150, 150));
        // A plain click afterwards still works, so the cancelled press left nothing behind.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DraggingPutsTheElementsPivotUnderThePointer()
    {
        var f = new UiFixture(1280, 720);
        var card = f.Box("card", 0, 0, 150, 150);
        card.Rect!.AnchorMin = card.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        card.Rect.Pivot = new Vector2(0.5f, 0.5f);
        card.Rect.AnchoredPosition = new Vector2(-300, 0);
        // The handler assigns the pointer's pixel position directly as the world position, so the
        // canvas scale has to be undone when the anchored position is derived.
        f.Listen(card.Node).OnDragged = e => card.Transform.Position = new Vector3(e.Position, 0);
        f.Press(new Vector2(440, 360));   // the card's centre: (960 − 300) × 2/3
        f.MoveTo(new Vector2(640, 360));
        // 640 is the middle of the 1280 wide screen, and the card is anchored to the middle, so
        // its offset is 0.
        Assert.Equal(0, card.Rect.AnchoredX, 3);
        f.MoveTo(new Vector2(740, 460));
        // The scale is 1280/1920 = 2/3, hence 100 / (2/3) = 150.
        Assert.Equal(150, card.Rect.AnchoredX, 3);   // 100 pixels are 150 units
        Assert.Equal(150, card.Rect.AnchoredY, 3);
    }

    [Fact]
    public void EnterAndExitGoToTheNodesThatChangedDeepestFirst()
    {
        var parent = _f.Box("parent", 0, 0, 500, 200);
        _f.Listen(parent.Node).NoteHover = true;
        var a = _f.Box("a", 0, 0, 100, 100, parent.Node);
        _f.Listen(a.Node).NoteHover = true;
        var b = _f.Box("b", 200, 0, 100, 100, parent.Node);
        _f.Listen(b.Node).NoteHover = true;
        _f.MoveTo(new Vector2(50, 50));
        Assert.Equal("a:enter parent:enter", _f.Said());
        _f.MoveTo(new Vector2(250, 50));
        // The parent holds both children, so the pointer never left it and it hears nothing.
        Assert.Equal("a:exit b:enter", _f.Said());
        _f.MoveTo(new Vector2(400, 50));
        // Only the parent is under the pointer now. It was entered long ago, so there is no second
        // enter.
        Assert.Equal("b:exit", _f.Said());
        _f.MoveTo(new Vector2(1000, 1000));
        Assert.Equal("parent:exit", _f.Said());
        _f.MoveTo(new Vector2(1000, 1000));
        Assert.Equal("", _f.Said());
    }

    [Fact]
    public void WheelScrollsTheNearestScrollHandler()
    {
        var view = _f.Box("view", 0, 0, 300, 300);
        var ev = _f.Listen(view.Node);
        // The row covers the pointer but has no listener, so the wheel event has to climb to the
        // view.
        _f.Box("row", 0, 0, 300, 50, view.Node);
        _f.Host.MovePointer(new Vector2(10, 10));
        _f.Host.Scroll(new Vector2(0, -2));
        _f.Host.Step();
        Assert.Equal("view:scroll", _f.Said());
        Assert.Equal(new Vector2(0, -2), ev.Last!.ScrollDelta);
    }

    [Fact]
    public void InactiveElementsAndPassThroughGroupsGetNothing()
    {
        var under = _f.Box("under", 0, 0, 300, 300);
        _f.Listen(under.Node);
        var overlay = new Node("overlay", _f.Canvas.Node).Add<CanvasGroup>();
        overlay.Rect!.Stretch();
        var cover = _f.Box("cover", 0, 0, 300, 300, overlay.Node);
        _f.Listen(cover.Node);
        _f.Click(new Vector2(10, 10));
        Assert.Equal("cover:down cover:up cover:click", _f.Said());

        // The whole group becomes transparent to the pointer, including the cover drawn on top,
        // and the click lands below.
        overlay.BlocksRaycasts = false;
        _f.Click(new Vector2(10, 10));
        Assert.Equal("under:down under:up under:click", _f.Said());

        var inner = new Node("inner", overlay.Node).Add<CanvasGroup>();
        // The inner group sits inside the one that lets the pointer through, but no longer
        // inherits that, so its blocker catches clicks again.
        inner.IgnoresOuterGroups = true;
        inner.Rect!.Stretch();
        var blocker = _f.Box("blocker", 0, 0, 300, 300, inner.Node);
        _f.Listen(blocker.Node);
        _f.Click(new Vector2(10, 10));
        Assert.Equal("blocker:down blocker:up blocker:click", _f.Said());

        // Deactivating the outer node also silences the inner group, since ignoring outer groups
        // does not keep it active.
        overlay.Node.SetActive(false);
        under.Node.SetActive(false);
        _f.Click(new Vector2(10, 10));
        Assert.Equal("", _f.Said());
    }

    [Fact]
    public void AnElementDeactivatedDuringAPressHearsNoMore()
    {
        var item = _f.Box("item", 0, 0, 100, 100);
        _f.Listen(item.Node);
        _f.Press(new Vector2(50, 50));
        _f.MoveTo(new Vector2(50, 80));
        // Deactivated in the middle of a drag: neither the later move nor the release may reach
        // it, so up and end are both missing below.
        item.Node.SetActive(false);
        _f.MoveTo(new Vector2(50, 90));
        _f.Release();
        Assert.Equal("item:down item:begin item:drag", _f.Said());
        item.Node.SetActive(true);
        // The broken-off press must not linger: a fresh click gives the full sequence.
        _f.Click(new Vector2(50, 50));
        Assert.Equal("item:down item:up item:click", _f.Said());
    }
}

/// <summary>Takes drags only, like a list that scrolls.</summary>
public sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Kept per component, apart from the fixture's journal, so the drag steps can be read on their
    /// own.
    /// </summary>
    public readonly List<string> Journal = new();
    public void OnBeginDrag(PointerEvent e) => Journal.Add("begin");
    public void OnDrag(PointerEvent e) => Journal.Add("drag");
    public void OnEndDrag(PointerEvent e) => Journal.Add("end");
}
