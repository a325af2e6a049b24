/*
 * Drives a lesson of three counting panels frame by frame and checks how it moves between panels,
 * counts down, fades, points its arrow and leaves for scene 0. Tests build their lesson through
 * ThreePanels or Host, then act on the static Lesson that LessonHarness provides, so the host has
 * to be built before Lesson is touched. Nothing happens between steps: a call such as Next only
 * shows its effect once the host has been stepped far enough. CountingPanel counts the calls it
 * receives, which is how a doubled advance or a doubled end is noticed.
 */
using System.Numerics;
using Vorlek.Platform;
using static Vorlek.Tests.Framework.LessonHarness;

namespace Vorlek.Tests.Framework;

public class SequencingTests
{
    /// <summary>
    /// Host hands the parent node to the callback, which fills the list in child order, so
    /// panels[i] is the panel at index i. The single step ends the loading, and tests start with
    /// panel 0 shown.
    /// </summary>
    static HeadlessHost ThreePanels(out CountingPanel[] panels)
    {
        var made = new List<CountingPanel>();
        var host = Host(p => { for (int i = 0; i < 3; i++) made.Add(AddPanel<CountingPanel>(p, "P" + i)); });
        host.Step(1);
        panels = made.ToArray();
        return host;
    }

    [Fact]
    public void AtCreationEveryPanelIsHiddenAndPanelZeroComesWhenLoadingEnds()
    {
        var host = ThreePanels(out var panels);
        Assert.Equal(3, Lesson.Panels.Length);
        Assert.True(panels[0].Node.ActiveSelf);
        Assert.False(panels[1].Node.ActiveSelf);
        Assert.False(panels[2].Node.ActiveSelf);
        Assert.Equal(1, panels[0].Initialized);
        Assert.Null(Lesson.LoadingScreen);
        Assert.Equal("00:00", Lesson.Timer!.Text);
        Assert.False(Lesson.Timer.Enabled);
        Assert.False(Lesson.PointingArrow!.Node.ActiveSelf);
    }

    [Fact]
    public void TwoNextCallsAdvanceOnce()
    {
        var host = ThreePanels(out var panels);
        // The dialog's name is the index of the panel being left, which is how Next finds it.
        Dialog(Lesson, "0", "hola", 1f);
        int callbacks = 0;
        Lesson.Next(_ => callbacks++);
        Lesson.Next(_ => callbacks++);
        // Four seconds are far more than the one-second sentence and the slide need, so a second
        // advance would have shown up as panel 2.
        host.StepSeconds(4);
        Assert.Equal(1, Lesson.CurrentPanel);
        Assert.Equal(1, callbacks);
        Assert.True(panels[1].Node.ActiveSelf);
        Assert.Equal(1, panels[1].Initialized);
    }

    [Fact]
    public void ASecondNextWhileTheDialogSpeaksRestartsItAndAdvancesOnce()
    {
        var host = ThreePanels(out var panels);
        Dialog(Lesson, "0", "uno|dos", 1f, 1f);
        var flags = new List<bool>();
        Lesson.Next(flags.Add);
        // Waiting for the second sentence makes the restart visible: the bubble has to go back
        // from "dos" to "uno".
        Assert.True(host.StepUntil(() => BubbleText == "dos", 4));
        Lesson.Next(flags.Add);
        host.StepSeconds(0.2f);
        Assert.Equal("uno", BubbleText);
        host.StepSeconds(4);
        Assert.Equal(1, Lesson.CurrentPanel);
        // One entry means one callback for the two calls, and true means a dialog was spoken;
        // without a dialog the callback gets false.
        Assert.Equal(new[] { true }, flags);
        Assert.False(panels[2].Node.ActiveSelf);
    }

    [Fact]
    public void WithoutADialogFileTheLessonGoesStraightOn()
    {
        var host = ThreePanels(out var panels);
        bool? flag = null;
        Lesson.Next(f => flag = f);
        host.StepSeconds(0.5f + 0.1f);
        Assert.Equal(1, Lesson.CurrentPanel);
        Assert.False(flag);
    }

    [Fact]
    public void AfterTheLastPanelTheLessonLeavesOneSecondLaterAndLateNextsAreIgnored()
    {
        var host = ThreePanels(out _);
        // Each panel gets 0.7 s, enough to move on without a dialog, so 2.1 s have passed after
        // the loop. CurrentPanel is then 3, one past the last index.
        for (int i = 0; i < 3; i++) { Lesson.Next(); host.StepSeconds(0.7f); }
        Assert.Equal(3, Lesson.CurrentPanel);
        Lesson.Next();
        host.StepSeconds(0.5f); // the last panel slid out at about 1.9 s; the lesson leaves at about 2.9 s
        // At 2.6 s the lesson is still in its own scene, index 1; the next half second reaches 3.1
        // s, past the moment of leaving.
        Assert.Equal(1, host.Engine.Scenes.Active.Index);
        host.StepSeconds(0.5f);
        Assert.Equal(0, host.Engine.Scenes.Active.Index);
        Assert.Empty(Errors(host));
    }

    // Three children of "Panels", one of them (at the given place) without a panel.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AChildOfPanelsWithoutAPanelIsLoggedAndPassedOver(int empty)
    {
        // The null keeps the list in step with the children, so CurrentPanel can index it
        // directly.
        var made = new List<CountingPanel?>();
        var host = Host(p =>
        {
            for (int i = 0; i < 3; i++)
                if (i == empty) { _ = new Node("Empty", p); made.Add(null); }
                else made.Add(AddPanel<CountingPanel>(p, "P" + i));
        });
        host.Step(1);
        Assert.Contains(Errors(host), e => e.Contains("Panels/Empty") && e.Contains("without a panel"));

        var shown = new List<int>();
        for (int step = 0; step < 3 && Lesson.CurrentPanel < 3; step++)
        {
            // Stopping at the empty place would end the loop early and leave the list short, so
            // the comparison below fails instead of a null being used.
            if (made[Lesson.CurrentPanel] is not { } panel) break;
            Assert.True(panel.Node.ActiveSelf);
            Assert.Equal(1, panel.Initialized);
            shown.Add(Lesson.CurrentPanel);
            Lesson.Next();
            host.StepSeconds(0.8f);
        }

        // With the empty child at 1, the panels shown must be 0 and 2, in that order.
        Assert.Equal(Enumerable.Range(0, 3).Where(i => i != empty), shown);
        Assert.Contains(host.Engine.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains($"no panel at {empty}"));
        host.StepSeconds(1.5f);
        Assert.Equal(0, host.Engine.Scenes.Active.Index); // the lesson reached its end
    }

    [Fact]
    public void InitializeStoresTheModeLogsItAndMovesOn()
    {
        var host = ThreePanels(out _);
        Lesson.Initialize(Activity.ACTIVITY_MODE.EXAM);
        Assert.Equal(Activity.ACTIVITY_MODE.EXAM, Lesson.Mode);
        Assert.Contains(host.Engine.Log.Recent, l => l.Text == "Mode: EXAM");
        // Initialize is the only call made here, so the advance seen after this second comes from
        // it.
        host.StepSeconds(1);
        Assert.Equal(1, Lesson.CurrentPanel);
    }

    /// <summary>
    /// The display is the start minus the elapsed time, with whole seconds before the colon and
    /// hundredths after it: 5 − 1.25 = 3.75 gives "03:75". Seconds are padded to two digits and not
    /// turned into minutes, so 120 stays "120:00".
    /// </summary>
    [Theory]
    [InlineData(75, 0.5f, "74:50")]
    [InlineData(120, 0f, "120:00")]
    [InlineData(5, 1.25f, "03:75")]
    public void TheCountdownShowsSecondsAndHundredths(int start, float after, string shown)
    {
        var host = ThreePanels(out _);
        host.FrameTime = 1f / 64f; // exact in binary, so the hundredths do not drift
        Lesson.CUE(start);
        Assert.True(Lesson.Timer!.Enabled);
        host.StepSeconds(after);
        Assert.Equal(shown, Lesson.Timer.Text);
    }

    [Fact]
    public void WhenTheCountReachesZeroTheDisplayAndArrowHideAndThePanelEndsOnce()
    {
        var host = ThreePanels(out var panels);
        Lesson.ShowArrow();
        Lesson.CUE(1);
        host.StepSeconds(1.5f);
        Assert.Equal("00:00", Lesson.Timer!.Text);
        Assert.False(Lesson.Timer.Enabled);
        Assert.False(Lesson.PointingArrow!.Node.ActiveSelf);
        Assert.False(Lesson.IsGame);
        Assert.Equal(1, panels[0].Ended);
        // Another second past zero shows that the end is reported once and not again on later
        // frames.
        host.StepSeconds(1);
        Assert.Equal(1, panels[0].Ended);
    }

    [Fact]
    public void NextHidesTheDisplayButTheCountGoesOn()
    {
        var host = ThreePanels(out var panels);
        Lesson.CUE(2);
        Lesson.Next();
        // The count belongs to the lesson, not to the panel that started it. After 1 s panel 1 is
        // current and one second is left; at 2.2 s the count has run out, and Ended goes to the
        // panel current at that moment, panels[1].
        host.StepSeconds(1);
        Assert.False(Lesson.Timer!.Enabled);
        Assert.True(Lesson.IsGame);
        host.StepSeconds(1.2f);
        Assert.False(Lesson.IsGame);
        Assert.Equal(1, panels[1].Ended);
    }

    [Fact]
    public void TheBackKeySilencesTheNarratorAndReturnsToSceneZeroInTheSameFrame()
    {
        var host = ThreePanels(out _);
        Dialog(Lesson, "x", "hablando", 5f);
        Lesson.ShowDialog("x");
        host.StepSeconds(0.5f);
        Assert.True(AudioManager.instance!.DialogSource!.IsPlaying);
        host.KeyDown(Key.Escape);
        // The voice has 4.5 s left, so only the key can have stopped it. One frame has to cover
        // the key, the change of scene and the silence.
        host.Step(1);
        Assert.Equal(0, host.Engine.Scenes.Active.Index);
        Assert.False(AudioManager.instance!.DialogSource!.IsPlaying);
        Assert.Equal(1f, AudioManager.instance.DesidedBgmVolume);
        Assert.Null(LessonHarness.Bubble);
    }

    [Fact]
    public void FadeWithDelayAndEndWaitCallsBackAfterFiveSeconds()
    {
        var host = ThreePanels(out _);
        double? at = null;
        double t0 = Game.Clock.Time;
        // Two seconds of delay, one of fading and two of waiting make the five. At 2.5 s the fade
        // is half done, hence an alpha near 0.5.
        Lesson.FadeIn(2, 2, () => at = Game.Clock.Time - t0);
        host.StepSeconds(2.5f);
        var alpha = Lesson.Fader!.img!.Color.A;
        Assert.InRange(alpha, 0.4f, 0.6f);
        host.StepSeconds(3);
        Assert.NotNull(at);
        Assert.Equal(5.0, at!.Value, 0.1);
        Assert.Equal(1f, Lesson.Fader.img.Color.A);
        // With no delay and no wait only the one-second fade remains, and a null callback is
        // accepted.
        Lesson.FadeOut(0, 0, null);
        host.StepSeconds(1.2f);
        Assert.Equal(0f, Lesson.Fader.img.Color.A);
    }

    [Fact]
    public void ALessonWithoutAFaderStillCallsBack()
    {
        var host = ThreePanels(out _);
        Lesson.Node.Find("Fader")!.Destroy();
        host.Step(1);
        // The field is cleared as well as the node destroyed, so the lesson holds no reference to
        // the old fader.
        Lesson.Fader = null;
        bool called = false;
        Lesson.FadeIn(0.5f, 0.5f, () => called = true);
        // Covers the 0.5 s delay, a fade of one second and the 0.5 s wait, with 0.2 s to spare.
        host.StepSeconds(2.2f);
        Assert.True(called);
    }

    [Fact]
    public void TheArrowCovers800UnitsIn1Point6Seconds()
    {
        var host = ThreePanels(out var panels);
        var arrow = Lesson.PointingArrow!;
        Lesson.ShowArrow();
        // Placed after ShowArrow so that the distance is measured from a known point. The speed is
        // 800 / 1.6 = 500 units a second: x is 500 after 0.8 s and 850 after 1.5 s. At 1.65 s it
        // would be 925, but the arrow stops exactly on the target at 900.
        arrow.Transform.Position = new Vector3(100, 100, 0);
        panels[0].Target = new Vector3(900, 100, 0);
        host.StepSeconds(0.8f);
        Assert.Equal(500, arrow.Transform.Position.X, 1);
        host.StepSeconds(0.7f);
        Assert.True(arrow.Transform.Position.X < 900);
        host.StepSeconds(0.15f);
        Assert.Equal(new Vector3(900, 100, 0), arrow.Transform.Position);
        Assert.Equal(arrow.Transform.Position, Lesson.GetArrowPos());
        arrow.Rotate(90);
        Assert.Equal(90, arrow.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void TheArrowsSpeedFollowsTheCanvasScale()
    {
        var host = ThreePanels(out var panels);
        Lesson.canvasScale = 0.5f;
        var arrow = Lesson.PointingArrow!;
        Lesson.ShowArrow();
        arrow.Transform.Position = Vector3.Zero;
        panels[0].Target = new Vector3(0, 1000, 0);
        // Half the scale gives half the speed, 500 × 0.5 = 250 units in one second.
        host.StepSeconds(1);
        Assert.Equal(250, arrow.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The lesson finds both by position: child 0 carries the background Image and child 1 is the
    /// character. Reordering the lesson's children breaks this.
    /// </summary>
    [Fact]
    public void ChangeBackgroundAndTheCharacterComeFromTheFirstTwoChildren()
    {
        var host = ThreePanels(out _);
        Assert.Same(Lesson.Node.GetChild(1), Lesson.GetNPC());
        var picture = new Picture(4, 4);
        Lesson.ChangeBackground(picture);
        Assert.Same(picture, Lesson.Node.GetChild(0).Get<Vorlek.Platform.Ui.Image>()!.Picture);
    }
}
