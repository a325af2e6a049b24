/*
 * Checks the timing and order of a theater's acts in scenes built by the fixture, whose recording
 * acts and fades log their hooks and percents. A test fills its locals from the build lambda,
 * steps the host so the controller can start, then compares frame times. The path expected after
 * Initialize is: shown a frame later, 2 s of opening, then initialized. Closing takes 2 s, then
 * the act is hidden, and after a 1 s pause the next act or scene 0 follows. Tarpuq puts a spoken
 * introduction before this, and Performance closes by itself when its dialog is over.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.World3D;
using Vorlek.Theater;
using static Vorlek.Tests.Theater.TheaterFixture;

namespace Vorlek.Tests.Theater;

public class TheaterTests
{
    /// <summary>
    /// Must equal the frame time the fixture sets on its host, since the tolerances below are
    /// counted in these frames.
    /// </summary>
    const float Frame = 0.1f;

    [Fact]
    public void ActsWithoutFadesStillOpenCloseAndPauseOnTime()
    {
        RecordingAct[] acts = null!;
        var host = Host<Vorlek.Theater.Theater>(root => acts = Recording(root, 2));
        host.Step(2);
        // Starting the theater has hidden the acts and set each to percent 0 exactly once, before
        // one is opened.
        Assert.All(acts, a => { Assert.False(a.Node.ActiveSelf); Assert.Equal(new[] { 0f }, a.Percents); });

        var theater = Controller<Vorlek.Theater.Theater>();
        double start = Game.Clock.Time;
        theater.Initialize(0);
        Assert.True(host.StepUntil(() => acts[0].InitializedAt >= 0, 5));
        Assert.Equal(start + Frame, acts[0].ShownAt, 3);                      // shown a frame later
        // The opening lasts 2 s but can end only on a frame, hence up to 0.1 s more; 1e-3 absorbs
        // rounding.
        Assert.InRange(acts[0].InitializedAt - acts[0].ShownAt, 2 - 1e-3, 2 + Frame + 1e-3);
        Assert.Equal(new[] { "show", "initialize" }, acts[0].Calls);

        double close = Game.Clock.Time;
        theater.Next();
        Assert.True(host.StepUntil(() => acts[1].ShownAt >= 0, 6));
        Assert.InRange(acts[0].HiddenAt - close, 2 - 1e-3, 2 + 2 * Frame + 1e-3);
        Assert.InRange(acts[1].ShownAt - acts[0].HiddenAt, 1 - 1e-3, 1 + 2 * Frame + 1e-3);
        Assert.False(acts[0].Node.ActiveSelf);
        Assert.Equal(1, theater.CurrentActIndex);
    }

    [Fact]
    public void TheLastPercentsOvershootAndEveryFadeShowsExactlyItsEnds()
    {
        var floor = new Material("floor");
        RecordingAct act = null!;
        LightFadeItem lamp = null!;
        var host = Host<Vorlek.Theater.Theater>(root =>
        {
            act = Recording(root, 1)[0];
            var blend = new Node("Floor fade", act.Node).Add<TextureBlend>();
            blend.Mat = floor;
            // This fade moves through the act's own SetPercent, while the lamp below belongs to
            // the theater; both ways must reach the exact ends.
            act.Items = new Fade[] { blend };
            return new Act[] { act };
        }, root =>
        {
            var n = new Node("Lamp", root);
            n.Add<Light3D>();
            lamp = n.Add<LightFadeItem>();
            lamp.InitValue = 0.1f; lamp.TargetValue = 1.5f;
            return new Fade[] { lamp };
        });
        host.Step(2);
        Assert.Equal(0.1f, lamp.Licht!.Intensity, 5);   // theater-wide fades start at their first value
        Controller<Vorlek.Theater.Theater>().Initialize(0);
        Assert.True(host.StepUntil(() => act.InitializedAt >= 0, 5));
        // A frame is 0.1 / 2 = 0.05 of the opening, so the last percent can pass 1. The fades have
        // to clamp it: at 1.05 an unclamped lamp would stand at 0.1 + 1.4 × 1.05 = 1.57, not 1.5.
        Assert.True(act.Percents[^1] > 1);
        Assert.Equal(1f, floor.Blend);
        Assert.Equal(1.5f, lamp.Licht.Intensity, 5);

        Controller<Vorlek.Theater.Theater>().Next();
        Assert.True(host.StepUntil(() => act.HiddenAt >= 0, 5));
        // The same holds going down: at −0.05 an unclamped lamp would stand at 0.03, not 0.1.
        Assert.True(act.Percents[^1] < 0);
        Assert.Equal(0f, floor.Blend);
        Assert.Equal(0.1f, lamp.Licht.Intensity, 5);
        Assert.All(act.Percents.Skip(1), p => Assert.InRange(p, -Frame, 1 + Frame));
    }

    [Fact]
    public void AfterTheLastActTheMenuIsLoaded()
    {
        RecordingAct act = null!;
        var host = Host<Vorlek.Theater.Theater>(root => new Act[] { act = Recording(root, 1)[0] });
        host.Step(2);
        Controller<Vorlek.Theater.Theater>().Initialize(0);
        // Room for the frame before showing and the 2 s of opening, so Next closes an act that is
        // fully open.
        host.StepSeconds(2.5f);
        Controller<Vorlek.Theater.Theater>().Next();
        Assert.True(host.StepUntil(() => Game.Scenes.Active.Index == 0, 5));
        Assert.InRange(Game.Clock.Time - act.HiddenAt, 1 - 1e-3, 1 + 2 * Frame);
    }

    [Fact]
    public void TarpuqSpeaksItsIntroductionFirstAndFadesItsLaterElementsWithTheFirstActOnly()
    {
        RecordingAct[] acts = null!;
        RecordingFade[] fades = null!;
        var host = Host<Tarpuq>(root => acts = Recording(root, 2),
            root => fades = Enumerable.Range(0, 8).Select(i => new Node("Fade " + i, root).Add<RecordingFade>()).ToArray(),
            t => t.InitVoice = Clip("intro", 3));
        var heard = new List<string>();
        // Added before the first step, because the introduction starts while the host steps, not
        // while the scene loads. Initialize is not called here: Tarpuq opens act 0 by itself.
        host.Engine.Audio.Started += (_, clip, _) => heard.Add(clip.Name);
        Assert.True(host.StepUntil(() => acts[0].ShownAt >= 0, 6));
        Assert.Contains("intro", heard);
        Assert.InRange(acts[0].ShownAt, 3, 3 + 4 * Frame);          // after the whole introduction
        Assert.All(fades, f => Assert.Equal(1, f.Inits));
        Assert.True(host.StepUntil(() => acts[0].InitializedAt >= 0, 3));
        Assert.NotEmpty(fades[7].Percents);                          // element 7 rose with act 0

        Controller<Tarpuq>().Next();
        Assert.True(host.StepUntil(() => acts[1].ShownAt >= 0, 5));
        // Counted once act 1 is shown, when the closing of act 0 is over, so a percent that
        // arrives later would come from act 1's opening.
        int afterClose = fades[7].Percents.Count;
        Assert.True(afterClose > 0 && fades[7].Percents[^1] < 0);    // closing drives it
        int six = fades[6].Percents.Count;
        Assert.True(host.StepUntil(() => acts[1].InitializedAt >= 0, 3));
        Assert.Equal(afterClose, fades[7].Percents.Count);           // act 1's opening does not
        Assert.True(fades[6].Percents.Count > six);                  // element 6 still follows
    }

    [Fact]
    public void TarpuqInitializedWithAnotherActOpensItAtOnce()
    {
        RecordingAct[] acts = null!;
        // A 30 s introduction cannot end within the 5 frames stepped here, so act 2 is visible
        // only because Initialize does not wait for it. The −1 on act 0 means it was never shown.
        var host = Host<Tarpuq>(root => acts = Recording(root, 3), configure: t => t.InitVoice = Clip("intro", 30));
        host.Step(3);
        Controller<Tarpuq>().Initialize(2);
        host.Step(2);
        Assert.True(acts[2].ShownAt >= 0);
        Assert.Equal(-1, acts[0].ShownAt);
    }

    /// <summary>
    /// Builds a performance followed by a recording act, whose ShownAt tells when the performance
    /// was over. The animator is placed beneath the performance but not handed to it, so the
    /// performance has to find it by itself. Returns after two steps, before an act is opened.
    /// </summary>
    static (HeadlessHost Host, Performance Play, RecordingAct After, Animator Puppet) PerformanceStage(float dialogSeconds)
    {
        Performance play = null!; RecordingAct after = null!; Animator puppet = null!;
        var host = Host<Vorlek.Theater.Theater>(root =>
        {
            play = new Node("Play", root).Add<Performance>();
            play.Dialog = Clip("dialog", dialogSeconds);
            var arm = new Node("Arm", new Node("Puppet", play.Node));
            // The clip names Arm as seen from the animator's node, so the animator goes on Arm's
            // parent.
            puppet = arm.Parent!.Add<Animator>().Bind("start", new AnimationClip("wave").Move("Arm", (0, Vector3.Zero), (1, Vector3.UnitY)));
            after = new Node("After", root).Add<RecordingAct>();
            return new Act[] { play, after };
        });
        host.Step(2);
        return (host, play, after, puppet);
    }

    [Fact]
    public void APerformanceStartsItsAnimatorsPlaysItsDialogFromFiveSecondsAndClosesWhenItEnds()
    {
        var (host, play, after, puppet) = PerformanceStage(8);
        Controller<Vorlek.Theater.Theater>().Initialize(0);
        host.Step(1);
        double shown = Game.Clock.Time;
        Assert.True(play.Node.ActiveSelf);
        Assert.Equal(new[] { puppet }, play.Elements);
        Assert.True(puppet.IsPlaying);
        Assert.Equal("start", puppet.LastTrigger);
        var voice = AudioManager.instance!.DialogSource!;
        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.Time, 5f, 5f + Frame + 1e-3f);          // from 5 s in (this frame already played)
        Assert.Equal(3f, play.DialogWait, 3);
        Assert.True(host.StepUntil(() => after.ShownAt >= 0, 10));
        // The 3 s of dialog count from the showing, so the 2 s of opening lie inside them and add
        // nothing: 6 s in all, without a call to Next.
        Assert.InRange(after.ShownAt - shown, 3 + 2 + 1, 3 + 2 + 1 + 5 * Frame);   // dialog, closing, pause
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(3f)]      // shorter than the part it skips: waits 0, not a negative time
    [InlineData(0.5f)]
    public void APerformanceWhoseDialogIsNoLongerThanFiveSecondsClosesRightAfterItIsShown(float seconds)
    {
        var (host, play, after, _) = PerformanceStage(seconds);
        Controller<Vorlek.Theater.Theater>().Initialize(0);
        host.Step(1);
        double shown = Game.Clock.Time;
        // The lengths less 5 s are 0, −2 and −4.5, and each must come out as 0.
        Assert.Equal(0f, play.DialogWait);
        Assert.True(host.StepUntil(() => after.ShownAt >= 0, 10));
        // The opening is not waited for either, or the sum would be 5 s and not 3.
        Assert.InRange(after.ShownAt - shown, 2 + 1, 2 + 1 + 5 * Frame);
        Assert.Empty(Errors(host));
    }

    [Fact]
    public void ClosingAnActThatIsAlreadyClosingSkipsNothing()
    {
        RecordingAct[] acts = null!;
        var host = Host<Vorlek.Theater.Theater>(root => acts = Recording(root, 3));
        host.Step(2);
        var theater = Controller<Vorlek.Theater.Theater>();
        theater.Initialize(0);
        Assert.True(host.StepUntil(() => acts[0].InitializedAt >= 0, 5));
        theater.Next();
        // 0.3 s into the 2 s of closing, so both calls that follow fall in the middle of it.
        host.Step(3);
        Assert.True(theater.IsClosing);
        theater.Next();                                   // a second press while it closes
        Vorlek.Theater.Theater.CloseCurrentAct();         // and the act ending by itself
        Assert.True(host.StepUntil(() => acts[1].InitializedAt >= 0, 8));
        // An extra close would need 2 s and a 1 s pause to bring up act 2, so 4 s are enough for
        // it to show itself.
        host.StepSeconds(4);
        Assert.Equal(1, theater.CurrentActIndex);
        Assert.Equal(-1, acts[2].ShownAt);
        Assert.Equal(new[] { "show", "initialize", "hide" }, acts[0].Calls);
        Assert.False(theater.IsClosing);
    }
}
