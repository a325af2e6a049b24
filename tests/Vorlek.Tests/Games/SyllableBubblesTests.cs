/*
 * Plays the syllable game in its built scene on a headless host. Open writes a word list to a
 * temporary folder, starts the run, seeds the random numbers and presses Play; it fills the fields
 * that the other helpers read, so a test calls it first. In the list, words are parted by | and
 * each is followed by its syllables, parted by commas. Bubbles, Slots and _heard then expose the
 * game as texts and clips, while Tap goes through the world like a pointer, and a few tests call
 * AddSyllable or set CurrentTime directly to reach moments a tap or a short wait could not.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World;

namespace Vorlek.Tests.Games;

/// <summary>The syllable game in its real scene, with a word list of the test's own at the content root.</summary>
public sealed class SyllableBubblesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each one its own folder and no
    /// list can leak from one test into the next.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), $"vorlek-syllables-{Guid.NewGuid():N}");
    HeadlessHost _host = null!;
    Learner _learner = null!;
    SyllableBubbles _game = null!;
    List<AudioClip> _heard = null!;

    /// <summary>
    /// A test that never reached Open has no folder, and Directory.Delete would throw on a missing
    /// one.
    /// </summary>
    public void Dispose() { if (Directory.Exists(_root)) Directory.Delete(_root, true); }

    /// <summary>Opens the scene with <paramref name="words"/> as syllables.tesk (none: no file) and presses Play.</summary>
    void Open(string? words, bool play = true)
    {
        // The folder is made even when words is null, so that case lacks only the file and not the
        // whole content root.
        Directory.CreateDirectory(_root);
        if (words != null) File.WriteAllText(Path.Combine(_root, SyllableBubbles.WordsFile), words);
        var run = new LessonRun(SyllableBubblesScene.Name, SyllableBubblesScene.Build, _root);
        (_host, _learner, _heard) = (run.Host, run.Learner, run.Heard);
        // Seeded before the scene opens, so that draws made from the engine's generator while it
        // opens repeat from run to run.
        _host.Engine.Random.Seed(4);
        _game = run.Open<SyllableBubbles>(10, "the game");
        if (!play) return;
        _learner.Press(_learner.Find("Play")!);
        // Reaching panel 1 is not enough when there are words: a tap made before the slots exist
        // counts for nothing. Without a list no slots ever come, so only the panel is awaited.
        Assert.True(_learner.WaitUntil(() => _game.CurrentPanel == 1 && (words == null || _game.SlotsShownFor != null), 3));
    }

    /// <summary>
    /// Searches the container again on each read and returns a new list. A test that needs the same
    /// bubble later keeps it in a variable.
    /// </summary>
    List<MovingBubble> Bubbles => _game.Container!.GetAllInChildren<MovingBubble>().ToList();

    MovingBubble BubbleOf(string syllable) => Bubbles.First(b => b.Text == syllable);

    /// <summary>
    /// Destroyed slots are left out, so a row being replaced is not counted along with the new one.
    /// An unfilled slot reads as an empty string: casa starts as two of them.
    /// </summary>
    string[] Slots => _game.Syllables!.Children.Where(c => !c.IsDestroyed)
        .Select(c => c.GetInChildren<TextLabel>()!.Text).ToArray();

    void Tap(MovingBubble b)
    {
        // Cleared first, so HeardOk and HeardKk tell only of this tap.
        _heard.Clear();
        _learner.TapInWorld(b.Node);
    }

    bool HeardOk => _heard.Contains(AudioManager.instance!.Ok!);
    bool HeardKk => _heard.Contains(AudioManager.instance!.Kk!);

    [Fact]
    public void EverySyllableFloatsInABubbleAndASyllableSharedByTwoWordsFillsItsOwnSlot()
    {
        Open("casa,ca,sa|mesa,me,sa");
        // Sorted because the order of the bubbles is not promised. Both words' syllables float at
        // once, and sa appears twice since each word brings its own.
        Assert.Equal(new[] { "ca", "me", "sa", "sa" }, Bubbles.Select(b => b.Text).OrderBy(s => s, StringComparer.Ordinal));
        Assert.Equal(new[] { "casa", "mesa" }, _game.WordItems.Select(w => w.MainWord!.ToString()));
        Assert.Equal(new[] { "", "" }, Slots);

        var firstSa = Bubbles.Where(b => b.Text == "sa").ToArray();
        Tap(firstSa[1]);   // sa before ca, with the second sa bubble
        Assert.True(HeardOk);
        Assert.Equal(new[] { "", "sa" }, Slots);
        Assert.False(firstSa[1].Node.ActiveSelf);
        Tap(BubbleOf("ca"));
        Assert.True(_game.WordItems[0].MainWord!.IsComplete);
        // The row for mesa comes some time after casa is complete, so Slots may only be read once
        // SlotsShownFor names the new word.
        Assert.True(_learner.WaitUntil(() => _game.SlotsShownFor == _game.WordItems[1], 1));
        Assert.Equal(new[] { "", "" }, Slots);

        Tap(firstSa[0]);   // the other sa serves mesa
        Assert.Equal(new[] { "", "sa" }, Slots);
    }

    [Fact]
    public void ARepeatedSyllableNeedsTwoTapsFillingItsSlotsInOrder()
    {
        Open("papa,pa,pa");
        var pas = Bubbles;
        Assert.Equal(2, pas.Count);
        Tap(pas[0]);
        // Either bubble fits both slots; the first free one is filled, giving pa and then an empty
        // slot.
        Assert.Equal(new[] { "pa", "" }, Slots);
        Assert.False(_game.WordItems[0].MainWord!.IsComplete);
        Tap(pas[1]);
        Assert.True(_game.WordItems[0].MainWord!.IsComplete);
    }

    [Fact]
    public void ASyllableOfALaterWordSoundsWrongAndItsBubbleStays()
    {
        Open("casa,ca,sa|mesa,me,sa");
        var me = BubbleOf("me");
        var look = me.Node.Get<Sprite2D>()!;
        var size = look.Size;
        Tap(me);
        Assert.True(HeardKk);
        Assert.False(HeardOk);
        Assert.True(me.Node.ActiveSelf);
        Assert.Equal(new[] { "", "" }, Slots);
        // Seen without sound too: the bubble blushes and wobbles, then looks as before.
        Assert.True(me.Refused);
        Assert.NotEqual(Color.White, look.Color);
        // The extra 0.1 s carries the clock past the end of the refusal, so frame rounding cannot
        // leave the bubble halfway through its wobble.
        _host.StepSeconds(MovingBubble.RefuseTime + 0.1f);
        Assert.False(me.Refused);
        Assert.Equal(Color.White, look.Color);
        Assert.Equal(size, look.Size);

        // A right one marks the slot it fills.
        Tap(BubbleOf("ca"));
        Assert.NotNull(_game.Syllables!.Children.First().Find("RightMark"));
    }

    [Fact]
    public void TheSkyTheBubblesFloatInNeitherShakesNorTakesTheCheckMarkOfATappedBubble()
    {
        Open("casa,ca,sa|mesa,me,sa");
        var sky = _learner.Find("Sky")!;
        var view = sky.Get<WorldView>()!;
        var place = sky.Rect!.AnchoredPosition;
        var colour = view.Color;
        var seen = new List<Vector2>();
        // One wrong and one right tap, because each has its own feedback and neither may touch the
        // sky.
        foreach (var (syllable, right) in new[] { ("me", false), ("ca", true) })
        {
            Tap(BubbleOf(syllable));
            Assert.Equal(right, HeardOk);
            for (int i = 0; i < 20; i++)
            {
                // Sampled before each step, so the first of the 20 samples shows the sky right
                // after the tap and a brief shake is not missed.
                seen.Add(sky.Rect.AnchoredPosition);
                Assert.Equal(colour, view.Color);
                Assert.Null(sky.Find("RightMark"));
                _host.Step();
            }
        }
        Assert.All(seen, p => Assert.Equal(place, p));
    }

    [Fact]
    public void ATapBeforeTheNextWordsSlotsExistCountsForNothing()
    {
        Open("casa,ca,sa|mesa,me,sa");
        Tap(BubbleOf("ca"));
        // Both taps of the last syllable and of the next word's first one within the same 0.2 s.
        var sa = Bubbles.First(b => b.Text == "sa");
        var me = BubbleOf("me");
        // Called directly with no frame in between: casa is completed and mesa becomes current
        // while its slots are still to be made.
        _game.AddSyllable(sa, "sa");
        Assert.Same(_game.WordItems[1], _game.CurrentWord);
        _heard.Clear();
        _game.AddSyllable(me, "me");   // the old row is still up, the new one not yet made
        Assert.Empty(_heard);
        Assert.True(me.Node.ActiveSelf);
        // A true state is a syllable still missing, so all true means the early tap filled
        // nothing.
        Assert.True(_game.WordItems[1].States.All(s => s));
        Assert.True(_learner.WaitUntil(() => _game.SlotsShownFor == _game.WordItems[1], 1));
        Tap(me);
        Assert.Equal(new[] { "me", "" }, Slots);
        Assert.Empty(LessonHarnessErrors());
    }

    [Fact]
    public void AWordWithoutSyllablesCannotBeBuiltAndTheClockEndsTheGame()
    {
        Open("casa,ca,sa|sol");
        var ca = BubbleOf("ca");
        Tap(ca);
        Tap(BubbleOf("sa"));
        // SlotsShownFor is set even for a word with no syllables, so this wait ends although the
        // row stays empty.
        Assert.True(_learner.WaitUntil(() => _game.SlotsShownFor == _game.WordItems[1], 1));
        Assert.Empty(Slots);
        var board = (SyllablesBoard)_game.GetCurrentPanel();
        _game.CurrentTime = 1;   // the last second of the clock
        Assert.True(_learner.WaitUntil(() => _game.CurrentPanel == 2, 5));
        var result = (SyllablesResult)_game.GetCurrentPanel();
        Assert.False(result.AllBuilt);
        Assert.False(_game.IsGame);
        Assert.NotNull(board);
        // Taps after the end do nothing.
        _heard.Clear();
        _game.AddSyllable(ca, "ca");
        Assert.Empty(_heard);
    }

    [Fact]
    public void TheListShowsOnceItHasWordsAndTheClockWhileItRunsWithABarThatEmptiesAndHurriesAtTheEnd()
    {
        Open("casa,ca,sa|sol", play: false);
        var look = _learner.Find("Left")!.Get<CanvasGroup>()!;
        var clock = _learner.Find("Clock")!.Get<CanvasGroup>()!;
        var bar = _learner.Find("TimeBar")!.Get<Image>()!;
        var track = _learner.Find("TimeTrack")!.Rect!;
        Assert.Equal(0, look.Alpha);   // an empty card and a clock without a time on the welcome look unfinished
        Assert.Equal(0, clock.Alpha);

        _learner.Press(_learner.Find("Play")!);
        _host.StepSeconds(1);
        Assert.Equal(1, look.Alpha);
        Assert.Equal(1, clock.Alpha);
        // Read afresh on each call, since the bar's width changes with the clock while the track's
        // does not.
        float Share() => bar.Rect!.Width / track.Width;
        Assert.Equal(_game.CurrentTime / SyllableBubblesScene.TimeLimit, Share(), 2);
        Assert.Equal(Style.Teal, bar.Color);
        Assert.Equal("3:00", _game.Timer!.Text);   // minutes and seconds, as a clock reads
        // After one frame the time is still above 125, and the label rounds up to 126 seconds,
        // which reads as 2:06.
        _game.CurrentTime = 125.4f;
        _host.Step();
        Assert.Equal("2:06", _game.Timer.Text);

        // With 29 of about 180 seconds left the bar's share is roughly 0.16, hence the limit of
        // 0.2 below.
        _game.CurrentTime = SyllablesBoardLook.HurryTime - 1;
        _host.Step();
        Assert.Equal(Style.Orange, bar.Color);
        Assert.Equal("0:29", _game.Timer.Text);
        Assert.True(Share() < 0.2f);

        _game.CurrentTime = 0.5f;   // time up: the clock goes, the words stay to be looked at
        Assert.True(_learner.WaitUntil(() => _game.CurrentPanel == 2, 5));
        _host.StepSeconds(1);
        Assert.Equal(0, clock.Alpha);
        Assert.Equal(1, look.Alpha);
    }

    [Fact]
    public void SpacesAndLineBreaksAroundTheFieldsAreNotPartOfTheWords()
    {
        // The last | leaves an entry with nothing in it, which must not count as a third word.
        Open("casa, ca ,sa|\nmesa,me,sa\n|");
        Assert.Equal(2, _game.WordItems.Count);
        Assert.Equal(new[] { "me", "sa" }, _game.WordItems[1].Sylables);
        Tap(BubbleOf("ca"));
        Assert.True(HeardOk);
    }

    [Fact]
    public void WithoutTheWordListNothingIsBuilt()
    {
        Open(null);
        _host.Step(30);
        Assert.Empty(_game.WordItems);
        Assert.Empty(Bubbles);
        Assert.Empty(LessonHarnessErrors());
    }

    [Fact]
    public void TheBubblesDriftAndBounceButNeverLeaveTheSkyOrReachTheNarrator()
    {
        Open("mariposa,ma,ri,po,sa|pelota,pe,lo,ta|zapato,za,pa,to|choclo,cho,clo|llama,lla,ma");
        var start = Bubbles.Select(b => b.Node.Transform.Position).ToArray();
        var sky = SyllableBubblesScene.Sky;
        var corner = SyllableBubblesScene.NarratorCorner;
        // The allowance of 0.02 lets a bubble sink slightly into a wall while it bounces without
        // failing the test.
        float r = SyllableBubblesScene.BubbleRadius - 0.02f;
        for (int s = 0; s < 60; s++)
        {
            _host.Step(60);
            foreach (var b in Bubbles)
            {
                var p = b.Node.Transform.Position;
                Assert.InRange(p.X, sky.XMin + r, sky.XMax - r);
                Assert.InRange(p.Y, sky.YMin + r, sky.YMax - r);
                // The bubble is a circle: it reaches the corner's box when its centre is nearer than r to the box.
                float dx = MathF.Max(0, MathF.Max(corner.XMin - p.X, p.X - corner.XMax));
                float dy = MathF.Max(0, MathF.Max(corner.YMin - p.Y, p.Y - corner.YMax));
                Assert.False(dx * dx + dy * dy < r * r, $"{b.Text} at {p} is in the narrator's corner");
                // Many collisions must not add up to speed: a bubble that gains energy would soon
                // be too fast to tap.
                Assert.True(b.rb!.Velocity.Length() < 2f, $"{b.Text} flies at {b.rb.Velocity.Length()}");
            }
        }
        // Pairs each bubble with its own start, which relies on Bubbles giving the same order on
        // both reads. A bubble that hung still would fail here.
        Assert.All(Bubbles.Zip(start), pair => Assert.True(Vector3.Distance(pair.First.Node.Transform.Position, pair.Second) > 0.2f));
    }

    [Fact]
    public void TheLongestWordsSlotsStandClearOfTheListTheClockAndTheSky()
    {
        Open("mariposa,ma,ri,po,sa");
        _host.Step();
        var slots = _game.Syllables!.Children.Select(c => c.Rect!.WorldBounds).ToArray();
        Assert.Equal(4, slots.Length);
        var list = _learner.Find("Left")!.Rect!.WorldBounds;
        var clock = _learner.Find("Clock")!.Rect!.WorldBounds;
        // Slots are measured on the screen and the sky in world units, so the sky's edge is
        // converted before the two are compared.
        var skyTop = Camera2D.Main!.WorldToScreen(new Vector2(0, SyllableBubblesScene.Sky.YMax)).Y;
        foreach (var slot in slots)
        {
            Assert.False(slot.Overlaps(list), $"a slot at {slot} covers the word list at {list}");
            Assert.False(slot.Overlaps(clock), $"a slot at {slot} covers the clock at {clock}");
            Assert.True(slot.YMin >= skyTop, $"a slot at {slot} reaches into the sky below {skyTop}");
        }
        Assert.True(list.XMax <= Camera2D.Main!.WorldToScreen(new Vector2(SyllableBubblesScene.Sky.XMin, 0)).X, "bubbles can float over the list");
    }

    [Fact]
    public void TheLongestWordOfTheListIsNotDrawnSmallerThanTheOthers()
    {
        Open("casa,ca,sa|mariposa,ma,ri,po,sa|sol,sol");
        _host.Step(2);
        // ChosenSize is the size a label settled on to fit its text, so a long word shrunk on its
        // own would show up as a different number.
        var sizes = _game.WordItems.Select(w => w.MainWord!.Word!.ChosenSize).ToArray();
        Assert.All(sizes, s => Assert.Equal(sizes[0], s));
        Assert.True(sizes[0] >= Style.BodyMin);
    }

    [Fact]
    public void TheArrowGoesToTheCurrentWordsCheckMark()
    {
        Open("casa,ca,sa|mesa,me,sa");
        var arrow = _game.PointingArrow!;
        Assert.True(arrow.Node.ActiveSelf);
        // The arrow travels to its target, so the test waits until it is within 1 unit instead of
        // expecting it there at once.
        Assert.True(_learner.WaitUntil(() => Vector3.Distance(arrow.Transform.Position, _game.WordItems[0].MainWord!.ArrowPosition()) < 1, 3));
        Tap(BubbleOf("ca"));
        Tap(BubbleOf("sa"));
        Assert.True(_learner.WaitUntil(() => Vector3.Distance(arrow.Transform.Position, _game.WordItems[1].MainWord!.ArrowPosition()) < 1, 3));
    }

    /// <summary>
    /// Reads errors from the engine's recent log, since a fault that is only logged would not fail
    /// a test by itself.
    /// </summary>
    string[] LessonHarnessErrors() =>
        _host.Engine.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
}
