using System.Numerics;
using Vorlek.Chacra;
using Vorlek.Platform;
using Vorlek.Platform.World;
using Vorlek.Tests;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the farm lesson from its start to the return to the menu as a child would, with the spawner's
/// random seeded: listens to the farmer, presses Start, plants two seedlings by tapping over free plots, then
/// keeps the basket under the garbage that would land on a plant and out of the way of the water and
/// fertiliser, steering by the pointer for a while and by the arrow keys for a while, replanting any plot
/// that loses its plant, until two plants have grown; then the farmer's goodbye.
/// </summary>
public sealed class ChacraWalkthrough : LessonWalk<Vorlek.Chacra.Chacra>
{
    public ChacraWalkthrough() : base(ChacraScene.Name, ChacraScene.Build) => _host.Engine.Random.Seed(15);

    [Fact]
    public void FromTheFarmersWelcomeToTwoGrownPlants()
    {
        Open();

        var intro = Assert.IsType<Introduction>(_lesson.GetCurrentPanel());
        Assert.Equal("La chacra", intro.Title!.Text);
        Assert.False(_learner.Find("Map")!.ActiveSelf);   // the field waits for the game
        Narrator("introductiondialog", SlicesOf("introductiondialog").Length);
        _learner.Press(intro.StartButton!.Node);

        Assert.True(_learner.WaitUntil(() => _lesson.CurrentPanel == 1 && FarmGarbage.Active, 3), "the game did not start");
        var farm = (FarmGarbage)_lesson.GetCurrentPanel();
        var basket = Game.Scenes.FindFirst<Basket>()!;
        var plots = Enumerable.Range(0, ChacraScene.PlotXs.Length).Select(i => _learner.Find("Plot" + i)!).ToArray();
        _host.Step(2);
        var ears = _learner.Find("Harvest")!.Find("Card")!.GetAllInChildren<Vorlek.Platform.Ui.Image>().Skip(1).ToArray();
        Assert.All(ears, e => Assert.True(e.Alpha < 0.5f));

        // Two seedlings, each by a tap over its plot.
        int[] beds = { 0, 3 };
        foreach (int b in beds) Plant(plots[b]);
        Assert.All(beds, b => Assert.NotNull(PlantIn(plots[b])));

        var sentences = SlicesOf("farmer");
        bool farmerSpoke = false, keys = false;
        int rightSounds = 0, replanted = 0, frames = 0;
        Key? held = null;
        while (FarmGarbage.Active)
        {
            Assert.True(frames++ < 60 * 240, "two plants did not grow in four minutes");
            // Every ten seconds the child changes hands: pointer, then arrow keys.
            bool useKeys = frames / 600 % 2 == 1;
            if (useKeys != keys) { keys = useKeys; if (held is Key h) { _host.KeyUp(h); held = null; } }

            foreach (int b in beds)
                if (PlantIn(plots[b]) == null && plots[b].ChildCount == 0) { Release(ref held); Plant(plots[b]); replanted++; }

            float target = Target(basket, plots, beds);
            float x = basket.Transform.Position.X;
            if (!keys) _host.MovePointer(Screen(target));
            else
            {
                Key? want = Math.Abs(target - x) < 0.15f ? null : target < x ? Key.Left : Key.Right;
                if (want != held)
                {
                    if (held is Key h) _host.KeyUp(h);
                    if (want is Key w) _host.KeyDown(w);
                    held = want;
                }
            }
            int before = _heard.Count;
            _host.Step();
            if (_heard.Skip(before).Contains(AudioManager.instance!.Ok)) rightSounds++;
            if (BubbleText is { } s && sentences.Contains(s)) farmerSpoke = true;
            Assert.InRange(basket.Transform.Position.X, Basket.MinX - 1e-3f, Basket.MaxX + 1e-3f);
        }
        Release(ref held);

        Assert.Equal(2, farm.Plants);
        Assert.True(farmerSpoke, "the farmer never commented");
        Assert.True(rightSounds >= 8, "too few right sounds for eight good items and the garbage caught");
        Assert.True(_learner.WaitUntil(() => !farm.Node.ActiveSelf, 3));
        _host.Step();
        Assert.All(ears, e => Assert.Equal(1f, e.Alpha));   // the full harvest stays up for the goodbye
        Assert.True(ears[0].Node.ActiveInHierarchy);
        Assert.False(_learner.Find("Map")!.ActiveSelf);
        Narrator("1", SlicesOf("1").Length);
        BackAtTheMenu();
    }

    void Release(ref Key? held)
    {
        if (held is Key h) { _host.KeyUp(h); _host.Step(); }
        held = null;
    }

    /// <summary>Where the child wants the basket: under the lowest garbage that would land on a growing plant;
    /// else out of the way of anything good falling on one; else where it is.</summary>
    static float Target(Basket basket, Node[] plots, int[] beds)
    {
        float x = basket.Transform.Position.X;
        var items = Game.Scenes.FindFirst<FarmGarbage>()!.Map!.GetAllInChildren<FallItem>()
            .Where(i => i.Transform.Position.Y > ChacraScene.BasketY).OrderBy(i => i.Transform.Position.Y).ToArray();
        bool OverBed(float ix) => beds.Any(b => PlantIn(plots[b]) is { Grown: false } && Math.Abs(plots[b].Transform.Position.X - ix) < 0.9f);
        var garbage = items.FirstOrDefault(i => !i.Category && OverBed(i.Transform.Position.X));
        if (garbage != null) return Math.Clamp(garbage.Transform.Position.X, Basket.MinX, Basket.MaxX);
        var good = items.FirstOrDefault(i => i.Category && OverBed(i.Transform.Position.X) && Math.Abs(i.Transform.Position.X - x) < 1.3f);
        if (good != null) return Math.Clamp(good.Transform.Position.X + (good.Transform.Position.X < -1 ? 1.45f : -1.45f), Basket.MinX, Basket.MaxX);
        return x;
    }

    static IncreasePlant? PlantIn(Node plot) => plot.Children.FirstOrDefault(c => !c.IsDestroyed)?.Get<IncreasePlant>();

    static Vector2 Screen(float worldX) => Camera2D.Main!.WorldToScreen(new Vector2(worldX, 0));

    void Plant(Node plot)
    {
        _learner.PressAt(Screen(plot.Transform.Position.X));
        Assert.NotNull(PlantIn(plot));
    }
}
