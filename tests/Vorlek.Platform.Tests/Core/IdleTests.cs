/*
 * Checks when the engine asks for another frame, which lets a window sleep while nothing on screen
 * changes. Tests build a still scene, step it until it settles, start something and read
 * NextFrameDue: now, never, or a clock time to wake at. ChangedFrames and FrameChanged tell
 * separately whether a frame that did run altered the picture. The headless host runs a frame
 * whenever told to, so frames the engine did not ask for can be tested too.
 */
using System.Collections;
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Core;

/// <summary>When the engine needs frames: only while something changes the screen by itself.</summary>
public class IdleTests
{
    /// <summary>
    /// Moves its node without announcing it, unlike the AnimatesWhile case below.
    /// </summary>
    sealed class Spinner : Behaviour
    {
        protected internal override void OnFrame() => Node.Rect!.AnchoredX += 1;
    }

    /// <summary>
    /// Empty because it only gives routines a behaviour to run on.
    /// </summary>
    sealed class Owner : Behaviour { }

    static (HeadlessHost Host, Image Image) StillScene()
    {
        var host = new HeadlessHost(screen: new Vector2(640, 360));
        var canvas = Canvas.CreateRoot("Still");
        var image = new Node("panel", canvas.Node).Add<Image>();
        image.Rect!.SizeDelta = new Vector2(200, 100);
        image.Color = Color.FromBytes(17, 104, 119);
        return (host, image);
    }

    /// <summary>
    /// True once the engine stops asking for a frame at once; a wake time in the future counts as
    /// settled too. False means it was still animating after all the allowed frames.
    /// </summary>
    static bool Settle(HeadlessHost host, int frames = 10)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            if (host.Engine.NextFrameDue() != Due.Now) return true;
        }
        return false;
    }

    [Fact]
    public void A_still_screen_needs_no_frame_and_frames_that_change_nothing_are_not_redrawn()
    {
        var (host, _) = StillScene();
        Assert.True(Settle(host), host.Engine.WhyAnimating());
        Assert.Equal(Due.Never, host.Engine.NextFrameDue());
        long changed = host.Engine.ChangedFrames;
        host.Step(30);
        Assert.False(host.Engine.FrameChanged);
        Assert.Equal(changed, host.Engine.ChangedFrames);
    }

    /// <summary>
    /// The actions run only after the test has built its scene, so Game.Engine in the last one is
    /// reached with a host in place.
    /// </summary>
    public static TheoryData<string, Action<Image>> Movers => new()
    {
        { "a tween", img => img.Rect!.TweenAnchoredX(300, 1f) },
        { "a per-frame step that says nothing", img => img.Node.Add<Spinner>() },
        { "a routine polling every frame", img => img.Node.Add<Owner>().StartRoutine(Poll(img)) },
        { "a world that says it moves", img => Game.Engine.AnimatesWhile(() => true) },
    };

    static IEnumerator Poll(Image img)
    {
        while (true) { img.Rect!.AnchoredY += 1; yield return null; }
    }

    [Theory]
    [MemberData(nameof(Movers))]
    public void Something_that_moves_keeps_every_frame_coming(string what, Action<Image> start)
    {
        var (host, image) = StillScene();
        Settle(host);
        start(image);
        // Checked after each step, since a single frame without a demand would let a window sleep
        // in mid-motion.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.True(host.Engine.NextFrameDue() == Due.Now, $"{what}: frame {i} would have waited");
        }
    }

    [Fact]
    public void A_tween_changes_every_frame_it_runs_then_the_screen_rests()
    {
        var (host, image) = StillScene();
        Settle(host);
        image.Rect!.TweenAnchoredX(300, 0.5f).SetEase(Ease.Linear);
        long before = host.Engine.ChangedFrames;
        host.Step(31); // the tween starts a frame after it is made and takes 30 frames at 60 Hz
        Assert.Equal(before + 30, host.Engine.ChangedFrames);
        Assert.True(Settle(host));
        Assert.Equal(Due.Never, host.Engine.NextFrameDue());
    }

    [Fact]
    public void Waits_on_time_toasts_and_a_caret_wake_the_engine_at_their_time()
    {
        var (host, image) = StillScene();
        Settle(host);
        var engine = host.Engine;

        image.Node.Add<Owner>().StartRoutine(ChangeAfter(image, 2f));
        host.Step();
        double due = engine.NextFrameDue();
        // The step that starts the wait may use up part of it, hence up to one and a half frames
        // less than 2 s.
        Assert.InRange(due - engine.Clock.RealTime, 2 - 1.5 / 60, 2);

        engine.Toasts.Show("Hola");
        host.Step(12); // past the fade-in: the toast holds still until its fade-out
        Assert.InRange(engine.NextFrameDue() - engine.Clock.RealTime, 1.3, Vorlek.Platform.Services.Toasts.HoldSeconds);
        // Plays the toast out, so that its wake time cannot stand in for the caret's.
        host.StepSeconds((float)Vorlek.Platform.Services.Toasts.TotalSeconds);

        var field = InputFieldOn(image.Node.Parent!);
        host.Step();
        field.Focus();
        Assert.True(Settle(host), engine.WhyAnimating());
        Assert.InRange(engine.NextFrameDue() - engine.Clock.RealTime, 0, field.CaretBlinkSeconds);
    }

    static IEnumerator ChangeAfter(Image img, float seconds)
    {
        yield return Wait.Seconds(seconds);
        img.Color = Color.White;
    }

    static InputField InputFieldOn(Node parent) => InputField.Create(parent, "field");

    [Fact]
    public void A_wait_on_seconds_is_met_when_a_rested_engine_catches_up_in_one_frame()
    {
        var (host, image) = StillScene();
        Settle(host);
        var engine = host.Engine;
        image.Node.Add<Owner>().StartRoutine(ChangeAfter(image, 2f));
        host.Step();
        double wait = engine.NextFrameDue() - engine.Clock.RealTime;
        // The whole wait passes in a single step instead of about 120, and the routine must still
        // resume within it.
        host.Step(1, dt: (float)wait); // what a window does: it sleeps until then and runs one frame
        Assert.Equal(Color.White, image.Color);
        Assert.True(engine.FrameChanged);
    }

    [Fact]
    public void Invisible_drift_does_not_count_as_a_change_but_adds_up()
    {
        var (host, image) = StillScene();
        Settle(host);
        long before = host.Engine.ChangedFrames;
        // Ten moves total 0.01 and stay unnoticed; the further 0.1 brings the drift to 0.11, which
        // counts as exactly one changed frame.
        for (int i = 0; i < 10; i++) { image.Rect!.AnchoredX += 0.001f; host.Step(); }
        Assert.Equal(before, host.Engine.ChangedFrames);
        image.Rect!.AnchoredX += 0.1f;
        host.Step();
        Assert.Equal(before + 1, host.Engine.ChangedFrames);
    }
}
