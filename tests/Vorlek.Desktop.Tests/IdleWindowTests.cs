using System.Collections;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Desktop;
using Vorlek.Platform.Ui;

namespace Vorlek.Desktop.Tests;

/// <summary>Tests that count frames in real time, read the display's pointer or churn the display's windows run
/// alone, after the others.</summary>
[CollectionDefinition("alone on the display", DisableParallelization = true)]
public sealed class AloneOnTheDisplay;

/// <summary>The real window draws a frame only when its picture changed, and every frame while something moves.</summary>
[Collection("alone on the display")]
public class IdleWindowTests
{
    sealed class Owner : Behaviour { }

    static (DesktopHost Host, Image Panel) Window(int ticks, string? screenshot = null)
    {
        var engine = new Engine(new Log { ToStderr = false });
        var canvas = Canvas.CreateRoot("Window");
        var panel = new Node("panel", canvas.Node).Add<Image>();
        panel.Rect!.SizeDelta = new Vector2(400, 300);
        panel.Color = Color.FromBytes(17, 104, 119);
        var host = new DesktopHost(engine, new DesktopOptions { Width = 480, Height = 270, Frames = ticks, Screenshot = screenshot });
        return (host, panel);
    }

    static IEnumerator ChangeAfter(Image panel, float seconds)
    {
        yield return Wait.Seconds(seconds);
        panel.Color = Color.FromBytes(240, 160, 40);
    }

    [DisplayFact]
    public void A_still_window_draws_once_a_timed_change_once_more_and_a_tween_every_frame()
    {
        WindowProcess.Run(StillWindow);
        WindowProcess.Run(TimedChange);
        WindowProcess.Run(Tween);
    }

    // 30 display frames of nothing moving: the first picture stays, the loop sleeps.
    static void StillWindow()
    {
        var (still, _) = Window(30);
        using (still) still.Run();
        Assert.Equal(1, still.FramesDrawn);
        Assert.True(still.FramesRun <= 3, $"{still.FramesRun} frames run for a still window");
    }

    // A colour changed by a routine after 0.2 s: woken at its time, drawn once more.
    static void TimedChange()
    {
        var (timed, panel) = Window(30);
        panel.Node.Add<Owner>().StartRoutine(ChangeAfter(panel, 0.2f));
        using (timed) timed.Run();
        Assert.Equal(2, timed.FramesDrawn);
    }

    // A tween longer than the run: every display frame runs and is drawn.
    static void Tween()
    {
        var (moving, slid) = Window(30);
        slid.Rect!.TweenAnchoredX(400, 10f).SetEase(Ease.Linear);
        using (moving) moving.Run();
        Assert.Equal(30, moving.FramesRun);
        Assert.Equal(30, moving.FramesDrawn);
    }

    [DisplayFact]
    public void The_last_frame_of_a_still_run_is_photographed_as_it_is_on_screen() => WindowProcess.Run(Photograph);

    static void Photograph()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vorlek-still-{Guid.NewGuid():N}.png");
        var (host, _) = Window(20, shot);
        using (host) host.Run();
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
            int centre = (img.Height / 2 * img.Width + img.Width / 2) * 3;
            Assert.Equal((17, 104, 119), (img.Data[centre], img.Data[centre + 1], img.Data[centre + 2]));
            Assert.Equal(2, host.FramesDrawn); // the first, and the last again for the photograph
        }
        finally { File.Delete(shot); }
    }

    /// <summary>Stalls one frame, as a busy machine does, and keeps the real time between frames.</summary>
    sealed class Stall : Behaviour
    {
        public readonly List<float> Gaps = new();
        protected override void OnFrame()
        {
            Gaps.Add(Clock.RealDelta);
            if (Gaps.Count == 5) Thread.Sleep(60);
        }
    }

    [DisplayFact]
    public void A_late_frame_is_not_followed_at_once_by_one_that_moves_nothing_and_the_tween_is_drawn_every_frame() =>
        WindowProcess.Run(LateFrame);

    // The first frame is late too (the window has just opened).
    static void LateFrame()
    {
        var (moving, slid) = Window(30);
        slid.Rect!.TweenAnchoredX(400, 10f).SetEase(Ease.Linear);
        var stall = slid.Node.Add<Stall>();
        using (moving) moving.Run();
        var gaps = string.Join(" ", stall.Gaps.Select(g => FormattableString.Invariant($"{g * 1000:0.0}")));
        Assert.Equal(30, moving.FramesRun);
        Assert.True(moving.FramesDrawn == 30, $"{moving.FramesDrawn} of 30 frames drawn; ms apart: {gaps}");
        Assert.True(stall.Gaps.Skip(1).Min() >= 0.999f / 120, $"frames closer than half a display frame, ms apart: {gaps}");
    }
}
