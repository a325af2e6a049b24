/*
 * Checks easing curves and the life of a tween: start, delay, completion, kill and loss of its
 * target. A tween advances only when the host steps a frame, so a test chooses a frame time and
 * counts frames to reach an exact moment. Plain values are driven through a getter and a setter,
 * and node properties through extension-style calls. The rotation test measures its progress with
 * AngleTo.
 */
using System.Numerics;

namespace Vorlek.Platform.Tests.Core;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutFlash, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InFlash, 0.3f, 0.09f)]
    [InlineData(Ease.Flash, 0.3f, 0.3f)]
    [InlineData(Ease.Linear, 0.7f, 0.7f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]      // x²(2.70158x − 1.70158)
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.8f, 1.046451f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]         // 7.5625 x²
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.984531f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.846140f)]
    [InlineData(Ease.OutElastic, 0.5f, 0.978366f)]
    [InlineData(Ease.CurveInOut, 0.25f, 0.15625f)]
    [InlineData(Ease.CurveInOut, 0.5f, 0.5f)]
    public void CurvesMatchTheirFormulas(Ease ease, float x, float expected)
    {
        // Four decimals suffice inside the curve. InBounce at 0.5, for example, mirrors OutBounce:
        // 1 − 0.765625 = 0.234375.
        Assert.Equal(expected, Easing.Evaluate(ease, x), 4);
        // The ends are compared without tolerance, because a finished tween has to land exactly on
        // its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void AnchoredSlideReachesTargetAfterItsDurationAndCallsBackOnce()
    {
        var host = new HeadlessHost();
        var r = new Node("panel", ui: true).Rect!;
        r.AnchoredPosition = new Vector2(-1600, 20);
        int done = 0;
        r.TweenAnchoredX(0, 0.5f).OnComplete(() => done++);
        // Thirty default frames cover the 0.5 s, so one is left. The default ease slows towards
        // the end: a linear slide would still be about 53 units away here, outside the checked
        // range.
        host.Step(29);
        Assert.True(r.AnchoredX > -10 && r.AnchoredX < 0);
        Assert.Equal(0, done);
        host.Step(1);
        Assert.Equal(0, r.AnchoredX);
        Assert.Equal(20, r.AnchoredY);
        // Further frames would expose a completion callback that fires more than once.
        host.Step(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void DelayKillAndTargetDestruction()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        float v = 0;
        bool called = false;
        var t = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => called = true);
        host.Step(6); // 0.5 s delay, then 0.1 s of motion
        // The delay uses up five of the six frames, and 0.1 s of a 1 s linear run to 10 gives 1.
        Assert.Equal(1f, v, 3);
        // Killing leaves the value where it is and skips the completion callback. The 2 s stepped
        // next would otherwise have finished the run.
        t.Kill();
        host.Step(20);
        Assert.Equal(1f, v, 3);
        Assert.False(called);

        var n = new Node("n");
        n.Transform.TweenScale(2f, 1f).OnComplete(() => called = true);
        host.Step(2);
        // Destroying the node must end its tween too, without the callback and without leaving an
        // entry in the engine's list.
        n.Destroy();
        host.Step(20);
        Assert.False(called);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void TwoTweensOnOneValueBothWriteEachFrame()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        float v = 0;
        var log = new List<string>();
        // Neither tween replaces the other. They write in the order they were started, so the
        // later one has the last word in a shared frame.
        Tween.To(() => v, x => { v = x; log.Add("a"); }, 10f, 0.2f).SetEase(Ease.Linear);
        Tween.To(() => v, x => { v = x; log.Add("b"); }, -10f, 0.4f).SetEase(Ease.Linear);
        host.Step(3);
        Assert.Equal(new[] { "a", "b", "a", "b", "b" }, log); // the first ends after two frames
    }
    [Theory]
    [InlineData(-60f, 0f, -60f)]
    [InlineData(300f, 0f, 300f)]     // the same tilt written the long way
    [InlineData(0f, 0f, 350f)]
    public void TheShortestRotationTurnsBackTheShortWayAndEndsUpright(float x, float y, float z)
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        var t = new Node("tablet", ui: true).Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        float start = AngleTo(t.LocalRotation, Quaternion.Identity);
        bool done = false;
        // Easing the Euler angle from 300 down to 0 would pass through 180°, moving away from
        // upright first. The rotation is only 60° off, and the distance must shrink from there.
        t.TweenLocalRotationShortest(Vector3.Zero, 0.5f).SetEase(Ease.OutFlash).OnComplete(() => done = true);
        float last = start;
        // The turn takes 0.5 / 0.05 = 10 frames, and two more show that it stays finished.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            float now = AngleTo(t.LocalRotation, Quaternion.Identity);
            // The small allowance absorbs rounding in the angle computation.
            Assert.True(now <= last + 1e-3f, $"the turn never goes the long way round ({last} → {now})");
            last = now;
        }
        Assert.True(start <= 180f);
        Assert.True(done);
        Assert.True(AngleTo(t.LocalRotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// Angle in degrees between two rotations, from 0 to 180. The absolute value treats a
    /// quaternion and its negative as equal, and the cap at 1 keeps rounding from making Acos
    /// return NaN. A quaternion holds half the angle, hence the factor 2: a 60° turn gives a dot of
    /// 0.866, Acos gives 30°, and doubling restores 60°.
    /// </summary>
    static float AngleTo(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
