using System.Numerics;
using Vorlek.Chacra;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.World;

namespace Vorlek.Tests.Games;

/// <summary>The farm game in its lesson's scene, opened at the game. The spawner is stopped so each test drops
/// its own items where it wants them; positions are world units (x −6 … 3.4 is the basket's range).</summary>
public sealed class FarmGarbageTests : IDisposable
{
    HeadlessHost _host = null!;
    Learner _learner = null!;
    Activity _lesson = null!;
    FarmGarbage _farm = null!;
    Spawner _spawner = null!;
    Basket _basket = null!;
    List<AudioClip> _heard = null!;
    string? _emptyRoot;

    public void Dispose() { if (_emptyRoot != null && Directory.Exists(_emptyRoot)) Directory.Delete(_emptyRoot, true); }

    void Open(bool withContent = true, bool stopSpawner = true)
    {
        string root = LessonRun.GameContent;
        if (!withContent) Directory.CreateDirectory(root = _emptyRoot = Path.Combine(Path.GetTempPath(), $"vorlek-farm-{Guid.NewGuid():N}"));
        var run = new LessonRun(ChacraScene.Name, ChacraScene.Build, root);
        (_host, _learner, _heard) = (run.Host, run.Learner, run.Heard);
        _host.Engine.Random.Seed(3);
        LessonStart.Panel = 1;
        _lesson = run.Open<Activity>(10);
        Assert.True(_learner.WaitUntil(() => _lesson.GetCurrentPanel().Node.ActiveSelf, 10));
        _farm = (FarmGarbage)_lesson.GetCurrentPanel();
        _spawner = Game.Scenes.FindFirst<Spawner>()!;
        _basket = Game.Scenes.FindFirst<Basket>()!;
        if (stopSpawner) _spawner.StopAllRoutines();
        _host.Step();
    }

    float BasketX => _basket.Transform.Position.X;

    static Vector2 Screen(float worldX, float worldY = 0) => Camera2D.Main!.WorldToScreen(new Vector2(worldX, worldY));

    Node Plot(int i) => _learner.Find("Plot" + i)!;

    IncreasePlant? PlantIn(int plot) => Plot(plot).Children.FirstOrDefault(c => !c.IsDestroyed)?.Get<IncreasePlant>();

    /// <summary>The basket goes over plot <paramref name="i"/> by the pointer; a tap there plants.</summary>
    void PlantAt(int i)
    {
        var x = Plot(i).Transform.Position.X;
        _learner.PressAt(Screen(x, 0));
        Assert.Equal(x, BasketX, 2);
    }

    /// <summary>Moves the basket out of the way, to the far left (no plot there but the first one's edge).</summary>
    void BasketAway(float x = 2f)
    {
        _host.MovePointer(Screen(x));
        _host.Step();
    }

    FallItem Drop(bool good, float x, float y = 0)
    {
        var node = _spawner.ItemPrefab!.Instantiate(_farm.Map);
        node.Transform.Position = new Vector3(x, y, 0);
        node.SetActive(true);
        var item = node.Get<FallItem>()!;
        item.Configure(good, _spawner.GetRandomMat(good ? _spawner.OkMaterials : _spawner.KkMaterials));
        return item;
    }

    /// <summary>Drops an item over a plot and waits until it is gone (caught, taken by the plant, or at the ground).</summary>
    void DropOn(int plot, bool good)
    {
        var item = Drop(good, Plot(plot).Transform.Position.X);
        Assert.True(_learner.WaitUntil(() => item.IsDestroyed, 4), "the item never arrived anywhere");
    }

    [Fact]
    public void GarbageOnANewPlantKillsItAtOnceAndFallsOnToTheGround()
    {
        Open();
        PlantAt(0);
        var plant = PlantIn(0)!;
        Assert.Equal(0, plant.contador);
        BasketAway();
        var item = Drop(false, Plot(0).Transform.Position.X);
        _heard.Clear();
        Assert.True(_learner.WaitUntil(() => plant.IsDestroyed, 3));
        Assert.Same(AudioManager.instance!.Kk, _heard.Single());
        Assert.False(item.IsDestroyed);                  // it goes on falling
        Assert.True(_learner.WaitUntil(() => item.IsDestroyed, 2));
        Assert.True(item.Transform.Position.Y < ChacraScene.PlotY - 0.4f, "it was taken before the ground");
        Assert.Equal(0, Plot(0).ChildCount);             // the plot is free again
    }

    [Fact]
    public void FourGoodItemsGrowAPlantThroughItsStagesAndTwoGrownPlantsEndTheGame()
    {
        Open();
        PlantAt(1);
        var plant = PlantIn(1)!;
        var sprite = plant.Node.Get<Sprite2D>()!;
        BasketAway(-5.9f);
        for (int stage = 1; stage <= 4; stage++)
        {
            DropOn(1, good: true);
            Assert.Equal(stage, plant.contador);
            Assert.Same(plant.increasePlant[stage], sprite.Picture);
        }
        Assert.Equal(1, _farm.Plants);
        _learner.Wait(0.9f);
        Assert.False(plant.IsDestroyed);
        Assert.True(_learner.WaitUntil(() => plant.IsDestroyed, 0.3f), "the grown plant was not harvested after a second");
        Assert.True(FarmGarbage.Active);

        PlantAt(2);
        var second = PlantIn(2)!;
        BasketAway(-5.9f);
        for (int k = 0; k < 4; k++) DropOn(2, good: true);
        Assert.Equal(2, _farm.Plants);
        Assert.False(FarmGarbage.Active);
        Assert.True(_learner.WaitUntil(() => !_farm.Node.ActiveSelf, 3), "the game did not end");
        Assert.False(_farm.Map!.ActiveSelf);
        Assert.NotNull(second);
        // The field went with the last plant: nothing was left waiting on it (no warning in the log).
        Assert.True(second.IsDestroyed);
        Assert.DoesNotContain(_host.Engine.Log.Recent, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AGrownPlantTakesNothingMoreInItsLastSecond()
    {
        Open();
        PlantAt(3);
        var plant = PlantIn(3)!;
        BasketAway(-5.9f);
        for (int k = 0; k < 4; k++) DropOn(3, good: true);
        Assert.True(plant.Grown);
        var late = Drop(true, Plot(3).Transform.Position.X, -2.2f);   // reaches the plant within its last second
        Assert.True(_learner.WaitUntil(() => late.IsDestroyed, 2));
        Assert.True(late.Transform.Position.Y < ChacraScene.PlotY - 0.4f, "the grown plant took it");
        Assert.Equal(1, _farm.Plants);                  // counted once: the game goes on
        Assert.Equal(4, plant.contador);
        Assert.True(FarmGarbage.Active);
    }

    [Theory]
    [InlineData("pointer far left", 0f, -6f)]
    [InlineData("pointer far right", 1920f, 3.4f)]
    [InlineData("pointer in the middle", 960f, 0f)]
    [InlineData("left arrow held", -1f, -6f)]
    [InlineData("right arrow held", 1f, 3.4f)]
    public void TheBasketStaysWithinItsRangeHoweverFarItIsPushed(string how, float screenX, float expected)
    {
        Open();
        if (how.Contains("arrow"))
            _learner.HoldKey(screenX < 0 ? Key.Left : Key.Right, 240);
        else
        {
            _host.MovePointer(new Vector2(screenX, 540));
            _host.Step();
        }
        Assert.Equal(expected, BasketX, 3);
    }

    [Fact]
    public void ArrowKeysMoveTheBasketFromWhereThePointerLeftIt()
    {
        Open();
        BasketAway(0);
        Assert.Equal(0f, BasketX, 2);
        _learner.HoldKey(Key.Left, 30);   // half a second
        Assert.Equal(-_basket.KeySpeed * 30 / 60f, BasketX, 2);
        _host.Step(5);                    // the pointer stays still: the basket stays where the keys left it
        Assert.Equal(-_basket.KeySpeed * 30 / 60f, BasketX, 2);
    }

    [Fact]
    public void ATapPlantsOnlyOverAFreePlot()
    {
        Open();
        PlantAt(0);
        var first = PlantIn(0)!;
        PlantAt(0);                                      // occupied: nothing new
        Assert.Single(Plot(0).Children);
        Assert.Same(first, PlantIn(0));
        _learner.PressAt(Screen(-3.8f));                 // between two plots
        Assert.Equal(new[] { 1, 0, 0, 0 }, Enumerable.Range(0, 4).Select(i => Plot(i).ChildCount));
        _host.Step(3);                                   // nor a moment later
        // A finger put down on a new place in one frame: the basket jumps there and the seedling goes in.
        _host.MovePointer(Screen(Plot(1).Transform.Position.X));
        _host.PointerDown();
        _host.Step();
        _host.PointerUp();
        _host.Step();
        Assert.NotNull(PlantIn(1));
        // The space key plants too, for a child on the keyboard.
        BasketAway(Plot(2).Transform.Position.X);
        _host.Tap(Key.Space);
        Assert.NotNull(PlantIn(2));
        Assert.Equal(new[] { 1, 1, 1, 0 }, Enumerable.Range(0, 4).Select(i => Plot(i).ChildCount));
    }

    [Fact]
    public void TheFarmerSpeaksAtEveryThirdItemOnAPlantAndCatchesInTheBasketDoNotCount()
    {
        Open();
        PlantAt(0);
        PlantAt(3);
        BasketAway(Plot(3).Transform.Position.X);        // the basket guards plot 3
        _lesson.GetSlicedTesk("farmer", out var sentences);
        DropOn(0, good: true);
        DropOn(0, good: true);
        DropOn(3, good: false);                          // caught
        Assert.Null(Said());
        Assert.Equal(2, _farm.MessagesCount);
        int heardBefore = _heard.Count;
        DropOn(0, good: true);                           // the third on a plant
        Assert.Contains(Said(), sentences);
        int k = Array.IndexOf(sentences, Said());
        Assert.Contains(_lesson.Dialogs["farmer/" + k], _heard.Skip(heardBefore));
        Assert.Equal(0, _farm.MessagesCount);
        DropOn(0, good: false);                          // bad ones count too
        DropOn(1, good: true);                           // no plant there: it only reaches the ground
        Assert.Equal(1, _farm.MessagesCount);
    }

    static string? Said() => NarratorBubble.Text;

    [Fact]
    public void WithoutTheFarmersSentencesTheGameStillPlaysInSilence()
    {
        Open(withContent: false, stopSpawner: false);
        Assert.True(FarmGarbage.Active);
        Assert.Empty(_farm.Messages);
        Assert.True(_learner.WaitUntil(() => _farm.Map!.GetAllInChildren<FallItem>().Length > 0, 2), "nothing fell");
        BasketAway(-4);
        Assert.Equal(-4f, BasketX, 2);
        PlantAt(0);
        _spawner.StopAllRoutines();
        BasketAway(2);
        for (int k = 0; k < 3; k++) DropOn(0, good: true);
        Assert.Null(Said());
        Assert.DoesNotContain(_host.Engine.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void EveryNewSceneStartsWithTheGameSwitchedOff()
    {
        Open();
        Assert.True(FarmGarbage.Active);
        _host.Engine.Scenes.LoadNow(0);
        _host.Step();
        Assert.False(FarmGarbage.Active);
    }

    [Fact]
    public void ItemsFallEverySecondOrSoFromTheSpawnPointsWhileTheGameIsShown()
    {
        Open(stopSpawner: false);
        var seen = new HashSet<FallItem>();
        for (int f = 0; f < 60 * 10; f++)
        {
            _host.Step();
            seen.UnionWith(_farm.Map!.GetAllInChildren<FallItem>());
        }
        int items = seen.Count;
        Assert.All(seen, i => Assert.Contains(i.Transform.Position.X, ChacraScene.SpawnXs));
        Assert.InRange(items, 6, 20);                    // one each 0.5 … 1.5 s
        _farm.Hide();
        _host.Step(120);
        Assert.DoesNotContain(_farm.Map!.GetAllInChildren<FallItem>(includeInactive: true), i => !i.IsDestroyed && i.Node.ActiveInHierarchy);
    }
}
