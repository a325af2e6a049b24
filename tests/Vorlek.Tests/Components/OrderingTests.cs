/*
 * Checks the ordering exercise: OrderManager makes shuffled rows from a tesk text, and OrderDrag
 * lets a row trade places with its neighbours. The helpers build a LessonFixture, lay the pieces
 * out under its screen and step the host, so creation and layout have run before a test reads a
 * position. Some tests call the pointer handlers with their own PointerEvent, others drag through
 * the fixture's Learner. OrderDrag.CanMove is static and off after a scene loads, so a test that
 * drags must turn it on after building its fixture.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Components.LessonFixture;

namespace Vorlek.Tests.Components;

public class OrderingTests
{
    static Template StepTemplate() => new("Step", parent =>
    {
        var n = Box(parent!, "Step", new Vector2(600, 90), Vector2.Zero);
        n.Add<OrderDrag>();
        Text(n, "Text", new Vector2(580, 80), Vector2.Zero);
        return n;
    });

    /// <summary>
    /// With null steps the lesson gets no "order" file at all, which is not the same as a file with
    /// empty text.
    /// </summary>
    static (LessonFixture f, OrderManager m) Manager(string? steps)
    {
        var tesks = steps == null ? Array.Empty<(string, string)>() : new[] { ("order", steps) };
        var f = new LessonFixture(null, tesks);
        var m = f.Build(screen =>
        {
            var list = new Node("Steps", screen, ui: true);
            list.Rect!.Stretch(400, 100, 400, 100);
            var v = list.Add<VerticalLayoutGroup>();
            v.Spacing = 20;
            v.ControlChildWidth = v.ControlChildHeight = false;
            // Build holds back creation steps until it returns, so the manager can be added first
            // and still find its prefab and tesk code set when it starts.
            var om = list.Add<OrderManager>();
            om.OrderPrefab = StepTemplate();
            om.TeskCode = "order";
            return om;
        });
        f.Host.Step();
        return (f, m);
    }

    [Fact]
    public void Four_steps_are_named_by_their_place_and_never_start_in_order()
    {
        var (f, m) = Manager("Lavar|Pelar|Cortar|Cocinar");
        // A uniform shuffle of four comes out sorted once in 24 times, so a single run would
        // seldom expose a missing guard; thirty runs expose it about 72 times in 100.
        for (int run = 0; run < 30; run++)
        {
            // Old rows go, and a frame passes, before the next Show, so the count of 4 covers new
            // rows only.
            Utils.RemoveAllChildren(m.Node);
            f.Host.Step();
            m.Show();
            Assert.Equal(4, m.Node.ChildCount);
            Assert.False(m.Complete());
            var names = m.Node.Children.Select(c => c.Name).OrderBy(n => n).ToArray();
            Assert.Equal(new[] { "0", "1", "2", "3" }, names);
            // The name keeps the right place while the sibling index is the shuffled one: "2" must
            // carry "Cortar", the third part counted from zero.
            var step2 = m.Node.Children.First(c => c.Name == "2");
            Assert.Equal("Cortar", step2.GetInChildren<TextLabel>(true)!.Text);
        }
    }

    [Theory]
    [InlineData("Solo un paso", 1)]
    [InlineData(null, 0)]
    public void Lists_shorter_than_two_are_left_as_they_are(string? steps, int count)
    {
        var (f, m) = Manager(steps);
        m.Show();   // must return: one step can never be out of order
        Assert.Equal(count, m.Node.ChildCount);
        Assert.True(m.Complete());
    }

    /// <summary>
    /// Two handles without a manager, in the wrong order: a, named "1", is the first child and
    /// stands 100 units above b, named "0".
    /// </summary>
    static (LessonFixture f, OrderDrag a, OrderDrag b) Pair(bool horizontalGroup)
    {
        var f = new LessonFixture();
        var (a, b) = f.Build(screen =>
        {
            var list = new Node("List", screen, ui: true);
            list.Rect!.Stretch();
            if (horizontalGroup) list.Add<HorizontalLayoutGroup>().Spacing = 20;
            var x = Box(list, "1", new Vector2(300, 80), new Vector2(0, 100)).Add<OrderDrag>();
            var y = Box(list, "0", new Vector2(300, 80), new Vector2(0, 0)).Add<OrderDrag>();
            x.Axis = AXIS_2D.Y;
            y.Axis = AXIS_2D.Y;
            return (x, y);
        });
        f.Host.Step();
        return (f, a, b);
    }

    /// <summary>
    /// The limit is strict: 10.5 units from the neighbour trades, exactly 11 does not.
    /// </summary>
    [Theory]
    [InlineData(10.5f, true)]
    [InlineData(11f, false)]
    public void A_vertical_handle_trades_places_closer_than_eleven_units(float distance, bool trades)
    {
        var (f, a, b) = Pair(false);
        OrderDrag.CanMove = true;
        var start = a.Transform.Position;
        var e = new PointerEvent();
        a.OnPointerDown(e);
        // The pointer goes far off to x = 1700 to show that a handle on the Y axis ignores
        // sideways movement.
        e.Position = new Vector2(1700, b.Transform.Position.Y + distance);
        a.OnDrag(e);
        Assert.Equal(start.X, a.Transform.Position.X);
        Assert.Equal(trades ? 1 : 0, a.Node.SiblingIndex);
        a.OnPointerUp(e);
        // Released, it settles exactly into the slot it owns now.
        Assert.Equal(trades ? 540f : start.Y, a.Transform.Position.Y, 3);
        Assert.Equal(trades ? start.Y : 540f, b.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_handle_in_a_horizontal_row_moves_only_sideways()
    {
        var (f, a, _) = Pair(true);
        // Pair sets the axis to Y, yet the horizontal group above the handle turns it to X once
        // the creation steps have run.
        Assert.Equal(AXIS_2D.X, a.Axis);
        OrderDrag.CanMove = true;
        var start = a.Transform.Position;
        // Press and drag happen at the same point, 37 to the right of the handle, and it still
        // moves 37: it goes to the pointer itself and keeps no grab offset.
        var e = new PointerEvent { Position = new Vector2(start.X + 37, start.Y + 200) };
        a.OnPointerDown(e);
        a.OnDrag(e);
        Assert.Equal(new Vector3(start.X + 37, start.Y, start.Z), a.Transform.Position);
    }

    [Fact]
    public void Handles_stay_still_while_moving_is_off_and_every_new_scene_starts_with_it_off()
    {
        var (f, a, b) = Pair(false);
        Assert.False(OrderDrag.CanMove);
        var start = a.Transform.Position;
        f.Learner.DragTo(a.Node, Learner.CentreOf(b.Node));
        Assert.Equal(start, a.Transform.Position);
        Assert.Equal(0, a.Node.SiblingIndex);

        OrderDrag.CanMove = true;
        f.Learner.DragTo(a.Node, Learner.CentreOf(b.Node));
        Assert.Equal(1, a.Node.SiblingIndex);

        // Leaving with the back key in the middle of an ordering: the next lesson's handles must not move.
        f.Host.Engine.Scenes.LoadNow("Menu");
        Assert.False(OrderDrag.CanMove);
        OrderDrag.CanMove = true;
        OrderDrag.ResetForNewLesson();
        Assert.False(OrderDrag.CanMove);
    }

    [Theory]
    [InlineData(3, 0)]   // the last step flung to the top in one frame
    [InlineData(0, 3)]
    [InlineData(3, 1)]
    public void A_quick_drag_trades_with_every_step_it_went_past_in_turn(int from, int to)
    {
        var f = new LessonFixture();
        var steps = f.Build(screen =>
        {
            var list = new Node("List", screen, ui: true);
            list.Rect!.Stretch();
            return Enumerable.Range(0, 4).Select(k => Box(list, "s" + k, new Vector2(300, 80), new Vector2(0, 300 - 150 * k)).Add<OrderDrag>()).ToArray();
        });
        f.Host.Step();
        foreach (var h in steps) h.Axis = AXIS_2D.Y;
        // Slots are noted before the drag because the handles change places, while the slots must
        // stay where they were.
        var slots = steps.Select(h => h.Transform.Position).ToArray();
        OrderDrag.CanMove = true;
        var moved = steps[from];
        var e = new PointerEvent();
        moved.OnPointerDown(e);
        // One drag step straight to a little beyond the target's slot, as a finger moves between two frames.
        float beyond = Math.Sign(slots[to].Y - slots[from].Y) * 30;
        // Stopping 30 units past the slot is outside the eleven-unit trading distance, so nearness
        // to the end point alone would trade nothing; the steps passed on the way must count. For
        // 3 to 1 the pointer ends at 180 above the centre, short of "s0" at 300.
        e.Position = new Vector2(slots[from].X, slots[to].Y + beyond);
        moved.OnDrag(e);
        moved.OnPointerUp(e);

        // The expected order takes the step out and puts it back at its target: 3 to 1 gives s0,
        // s3, s1, s2.
        var order = Enumerable.Range(0, 4).ToList();
        order.RemoveAt(from);
        order.Insert(to, from);
        var parent = moved.Node.Parent!;
        Assert.Equal(order.Select(k => "s" + k), parent.Children.Select(c => c.Name));
        // Every step stands in the slot of its new place: none left between two, none on another.
        for (int i = 0; i < 4; i++)
            Assert.Equal(slots[i].Y, parent.GetChild(i).Transform.Position.Y, 3);
    }
}
