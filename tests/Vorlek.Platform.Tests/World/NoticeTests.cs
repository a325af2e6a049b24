/*
 * Checks which enter, stay, exit, hit and apart notices the 2D world sends, to whom, and in which
 * step. A test places colliders through the world fixture, attaches listeners that write to a
 * shared journal, steps the world and compares the text of the journal. Reading the journal also
 * empties it, so each read covers just the steps since the one before. Expected strings fix the
 * order as well as the content, so a change in the order of delivery fails here.
 */
using System.Numerics;
using Vorlek.Platform.World;

namespace Vorlek.Platform.Tests.World;

public class NoticeTests
{
    /// <summary>Steps of 0.25 s and a speed of 1 unit/s: every position is exact, so edges are met exactly.</summary>
    static WorldFixture Exact()
    {
        var f = new WorldFixture();
        // Frame time and fixed step are equal, so one frame runs one step, and 0.25 has an exact
        // binary form, so positions gather no rounding error.
        f.Host.FrameTime = 0.25f;
        f.World.FixedStep = 0.25f;
        return f;
    }

    // A body moves right along y = lane, 0.25 units a step from x = 2, through a trigger centred at (5, 0).
    // Touching counts as inside, so enter comes the step the edges meet and exit the step they part.
    [Theory]
    [InlineData("box", "box", 0f, 6, 19)]
    [InlineData("circle", "box", 0f, 6, 19)]
    [InlineData("circle", "circle", 0f, 6, 19)]
    [InlineData("box", "box", 1.5f, 6, 19)]       // box corners meet exactly on the top edge
    [InlineData("circle", "box", 1.5f, 8, 17)]    // the circle only touches the box's top face, not its corners' reach
    [InlineData("circle", "box", 1.55f, -1, -1)]  // passes just above
    [InlineData("box", "circle", 1f, 7, 18)]     // a box corner reaches the circle at |dx| ≤ 0.5 + √0.75
    public void TriggersHearEnterStayAndExitAtTheirEdges(string body, string trigger, float lane, int enterStep, int exitStep)
    {
        // Box against box: half widths 0.5 + 1 meet when the centres are 1.5 apart. The mover is
        // at 3.5 after 6 steps, so it enters then; at step 18 it is at 6.5 and still touching, so
        // it exits at 19. The circle in lane 1.5 touches just the flat top from x = 4 to 6, hence
        // steps 8 and 17.
        var f = Exact();
        var t = f.Make("trigger", new Vector2(5, 0));
        Collider2D tc = trigger == "box" ? t.Add<BoxCollider2D>() : t.Add<CircleCollider2D>();
        if (tc is BoxCollider2D tb) tb.Size = new Vector2(2, 2); else ((CircleCollider2D)tc).Radius = 1;
        tc.IsTrigger = true;
        var listener = f.Listen(t);
        // Stays are left out of the journal unless this is switched off, and this test counts
        // them.
        listener.QuietStays = false;
        var mover = body == "box" ? f.Crate("mover", new Vector2(2, lane), new Vector2(1, 0), Vector2.One) : f.Ball("mover", new Vector2(2, lane), new Vector2(1, 0));
        var heard = new List<(int Step, string What)>();
        for (int step = 1; step <= 30; step++)
        {
            f.Step();
            // Each notice is stored with the step it came in, since the journal itself holds no
            // times.
            foreach (var w in f.Said().Split(' ', StringSplitOptions.RemoveEmptyEntries)) heard.Add((step, w));
        }
        // A step of -1 stands for a lane that misses the trigger, where nothing at all may be
        // heard.
        if (enterStep < 0) { Assert.Empty(heard); return; }
        Assert.Equal((enterStep, "trigger:enter:mover"), heard[0]);
        Assert.Equal((exitStep, "trigger:exit:mover"), heard[^1]);
        // Enter and exit steps send no stay: 19 - 6 - 1 = 12 stays lie between them.
        Assert.Equal(exitStep - enterStep - 1, heard.Count(h => h.What == "trigger:stay:mover"));
        Assert.Equal(2, heard.Count(h => h.What != "trigger:stay:mover"));
        Assert.NotNull(mover);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(1000f)]
    [InlineData(100000f)]
    public void ABodyThatCrossesAThinTriggerWithinOneStepIsHeardOnce(float speed)
    {
        var f = new WorldFixture();
        var gate = f.Make("gate", new Vector2(5, 0)).Add<BoxCollider2D>();
        gate.Size = new Vector2(0.05f, 4);
        gate.IsTrigger = true;
        f.Listen(gate.Node);
        f.Ball("ball", new Vector2(4.4f, 0), new Vector2(speed, 0), radius: 0.1f);
        f.Step(3);
        // At these speeds the ball may never rest inside the gate at the end of a step, so the
        // path has to be tested, not just the end points. Enter comes before exit, once each.
        Assert.Equal("gate:enter:ball gate:exit:ball", f.Said());
    }

    [Fact]
    public void CollidersMovedByCodeMeetTriggersToo()
    {
        var f = new WorldFixture();
        var basket = f.Make("basket", new Vector2(0, 0)).Add<BoxCollider2D>();
        basket.IsTrigger = true;
        f.Listen(basket.Node);
        var plot = f.Make("plot", new Vector2(3, 0)).Add<BoxCollider2D>();
        plot.IsTrigger = true;
        f.Step();
        Assert.Equal("", f.Said());
        // Neither collider has been given a velocity; setting the transform is enough for the next
        // step to find the overlap.
        basket.Transform.Position = new Vector3(2.5f, 0, 0);
        f.Step();
        Assert.Equal("basket:enter:plot", f.Said());
        Assert.True(f.Animating);   // something moved
        f.Step();
        // A step in which nothing was moved ends the animating state.
        Assert.False(f.Animating);
        basket.Transform.Position = new Vector3(-3, 0, 0);
        f.Step();
        Assert.Equal("basket:exit:plot", f.Said());
    }

    [Fact]
    public void AColliderThatLeavesIsHeardLeavingByTheOtherOnly()
    {
        var f = new WorldFixture();
        var zone = f.Make("zone", Vector2.Zero).Add<BoxCollider2D>();
        zone.Size = new Vector2(4, 4);
        zone.IsTrigger = true;
        f.Listen(zone.Node);
        var a = f.Ball("a", Vector2.Zero, Vector2.Zero);
        var b = f.Ball("b", new Vector2(1.5f, 1.5f), Vector2.Zero);
        f.Listen(a.Node); f.Listen(b.Node);
        f.Step();
        Assert.Equal("zone:enter:a a:enter:zone zone:enter:b b:enter:zone", f.Said());
        // One ball is deactivated and the other destroyed, to show that both ways of leaving
        // count. The zone hears two exits, while the balls, which also listen, hear nothing about
        // their own leaving.
        a.Node.SetActive(false);
        b.Node.Destroy();
        f.Step();
        Assert.Equal("zone:exit:a zone:exit:b", f.Said());
        a.Node.SetActive(true);   // back in: a new enter
        f.Step();
        Assert.Equal("zone:enter:a a:enter:zone", f.Said());
    }

    [Fact]
    public void SomethingDestroyedByOneListenerIsNotHeardByTheNext()
    {
        var f = new WorldFixture();
        var catchers = new List<Listener>();
        foreach (var name in new[] { "basket", "plant" })
        {
            var c = f.Make(name, Vector2.Zero).Add<BoxCollider2D>();
            c.IsTrigger = true;
            var l = f.Listen(c.Node);
            l.OnEnter = other => { if (other.Name == "item") other.Node.Destroy(); };
            catchers.Add(l);
        }
        var item = f.Make("item", new Vector2(0, 3)).Add<CircleCollider2D>();
        item.IsTrigger = true;
        f.Step();
        // Throws away what the two catchers, lying on the same spot, may have said about each
        // other before the item arrives.
        f.Said();
        item.Transform.Position = Vector3.Zero;
        f.Step();
        var said = f.Said();
        // Both catchers overlap the item in the same step, but the first to hear destroys it.
        // Which one is first is left open, so either name will do, but not both.
        Assert.True(said is "basket:enter:item" or "plant:enter:item", said);
        Assert.True(item.IsDestroyed);
    }

    [Fact]
    public void ABounceOffAWallIsOneHitAndThenAParting()
    {
        var f = new WorldFixture();
        f.Wall("wall", new Vector2(3.5f, 0), new Vector2(1, 10));
        var ball = f.Ball("ball", Vector2.Zero, new Vector2(6, 0));
        var l = f.Listen(ball.Node);
        f.Step(60);
        Assert.Equal("ball:hit:wall ball:apart:wall", f.Said());
        var c = l.LastCollision!.Value;
        // The normal points from the wall back towards the ball, and the relative velocity is the
        // 6 from before the bounce, not after it.
        Assert.Equal(new Vector2(-1, 0), c.Normal);
        Assert.Equal(6f, c.RelativeVelocity.X, 3);
        Assert.Equal("wall", c.Other.Name);
        // Collider is the listener's own and Other is the one it struck.
        Assert.Same(ball.Node.Get<Collider2D>(), c.Collider);
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheOthersStillHear()
    {
        var f = new WorldFixture();
        var zone = f.Make("zone", Vector2.Zero).Add<CircleCollider2D>();
        zone.IsTrigger = true;
        // The throwing behaviour is added to the node before the listener, so its exception must
        // not stop the notice from reaching the one after it.
        zone.Node.Add<Thrower>();
        f.Listen(zone.Node);
        f.Ball("ball", Vector2.Zero, Vector2.Zero);
        f.Step();
        Assert.Equal("zone:enter:ball", f.Said());
        Assert.Contains(f.Host.Engine.Log.Recent, l => l.Text.Contains("boom"));
    }

    sealed class Thrower : Behaviour, ITriggerEnter2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ACopyOfATemplateJoinsTheWorldAsANewBody()
    {
        var f = new WorldFixture();
        var zone = f.Make("zone", new Vector2(5, 0)).Add<BoxCollider2D>();
        zone.Size = new Vector2(2, 10);
        zone.IsTrigger = true;
        f.Listen(zone.Node);
        var pattern = f.Ball("drop", new Vector2(0, 0), new Vector2(10, 0));
        // Switched off before any step, so the pattern neither moves nor counts as a body. The
        // copy is then switched on explicitly.
        pattern.Node.SetActive(false);
        var copy = new Template(pattern.Node).Instantiate(f.World.Node);
        copy.SetActive(true);
        f.Step(60);
        // The copy keeps the pattern's name and its velocity, so it is the one that crosses the
        // zone from x = 4 to 6.
        Assert.Equal("zone:enter:drop zone:exit:drop", f.Said());
        Assert.Equal(0f, f.At(pattern).X);
        Assert.True(f.At(copy.Transform).X > 5);
        Assert.Single(f.World.Bodies);
    }
}
