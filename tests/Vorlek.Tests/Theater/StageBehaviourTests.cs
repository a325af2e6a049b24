/*
 * Checks small stage behaviours by stepping a headless host by hand: a turning fan, a shadow that
 * follows, a blend shape that grows, and walkers sent by taps or held back by another node. Each
 * test makes its host first, builds nodes and components, and reads results only after at least
 * one step. Where a duration matters the frame time is set, so seconds turn into frame counts.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World3D;

namespace Vorlek.Tests.Theater;

public class StageBehaviourTests
{
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void TheFanTurnsSeventyFiveDegreesASecondAboutItsOwnXAxisWhateverTheFrameRate(float frame)
    {
        var host = new HeadlessHost { FrameTime = frame };
        var stand = new Node("Stand");
        stand.Transform.LocalEulerAngles = new Vector3(0, 90, 0);   // its own x axis is the world's −z
        var fan = new Node("Fan", stand);
        fan.Add<Fan>();
        host.Step(1);                                              // the start step
        var before = fan.Transform.Rotation;
        host.StepSeconds(1);
        // Undoing the first rotation on the left leaves the turn as the fan itself sees it.
        // Multiplied the other way round it would be a turn about the world's −z, and the axis
        // check would fail.
        var turned = Quaternion.Inverse(before) * fan.Transform.Rotation;   // the turn in its own space
        var axis = Vector3.Normalize(new Vector3(turned.X, turned.Y, turned.Z));
        // W is the cosine of half the angle: 75 degrees gives cos 37.5° ≈ 0.793, doubled back to
        // 75. The clamp keeps a rounding error past 1 from turning Acos into NaN.
        float degrees = 2 * MathF.Acos(Math.Clamp(turned.W, -1, 1)) * 180 / MathF.PI;
        Assert.Equal(75, degrees, 1);
        Assert.True(Vector3.Distance(Vector3.UnitX, axis) < 1e-3f, $"turned about {axis} of its own space");
    }

    [Fact]
    public void FollowXzKeepsItsOwnHeightWhateverTheTargetsHeight()
    {
        var host = new HeadlessHost();
        var target = new Node("Target");
        var shadow = new Node("Shadow");
        shadow.Transform.Position = new Vector3(5, 0.02f, 5);
        var follow = shadow.Add<FollowXZ>();
        follow.Target = target.Transform;
        foreach (var p in new[] { new Vector3(1, 3, -2), new Vector3(-4, -1, 0.5f), new Vector3(0, 100, 0) })
        {
            target.Transform.Position = p;
            host.Step();
            Assert.Equal(new Vector3(p.X, 0.02f, p.Z), shadow.Transform.Position);
        }
        Assert.Equal(0.02f, follow.OriginalY);
    }

    [Fact]
    public void TheBlendshapeAnimatorWaitsItsOffsetThenGrowsToAHundredInItsTime()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var mesh = Mesh.Quad(1, 1);
        mesh.AddBlendShape("smile", p => p * 1.5f);
        var node = new Node("Mouth");
        // Inactive while it is wired, so mesh, offset and duration are set before the components
        // come alive.
        node.SetActive(false);
        var r = node.Add<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        var a = node.Add<BlendshapeAnimator>();
        a.OffsetTime = 0.5f; a.AnimationTime = 2;
        node.SetActive(true);
        host.Step(6);
        Assert.Equal(0, r.GetBlendShapeWeight(0));
        var weights = new List<float>();
        // Thirty frames are 3 s, longer than the 2 s of growth, so the list also holds the resting
        // value.
        for (int i = 0; i < 30; i++) { host.Step(); weights.Add(r.GetBlendShapeWeight(0)); }
        var growing = weights.SkipWhile(w => w == 0).ToList();
        Assert.Equal(5, growing[0], 2);                                // 0.1 s of 2 s
        Assert.True(growing.Zip(growing.Skip(1)).All(p => p.Second >= p.First));
        Assert.InRange(growing[^1], 100, 105.001f);                    // the last weight, a little above 100, stays
        // Steps of 5 up to 100 are 20 values; a 21st depends on whether the summed 0.1 s frames
        // land just under or just over 2 s.
        Assert.InRange(growing.Distinct().Count(), 20, 21);            // 2 s of 0.1 s frames, and the one past it
    }

    [Fact]
    public void ThePlayerWalksToTheTappedFloorButNotForTapsOnTheInterfaceOrOnNothing()
    {
        var host = new HeadlessHost(screen: new Vector2(1280, 720)) { FrameTime = 0.1f };
        var cam = new Node("Camera").Add<Camera3D>();
        cam.Transform.Position = new Vector3(0, 4, 8);
        cam.Transform.LookAt(Vector3.Zero);
        // Centred at −0.1 and 0.2 high, the box has its top at height 0, where the taps aim. It
        // spans −4 to 4 in x and −2 to 2 in z, so both floor points used below lie on it.
        var floor = MeshRenderer.Create("Floor", null, Mesh.Box(8, 0.2f, 4), new Material("floor"), new Vector3(0, -0.1f, 0));
        floor.Node.Add<BoxCollider3D>();
        var puppet = new Node("Puppet");
        var agent = puppet.Add<NavAgent>();
        agent.Speed = 3;
        var player = puppet.Add<Player>();
        host.Step();
        Assert.Same(agent, player.Agent);

        var spot = new Vector3(2, 0, 1);
        var screen = cam.WorldToScreenPoint(spot);
        host.Click(new Vector2(screen.X, screen.Y));
        // The way of √5 ≈ 2.24 at speed 3 takes about 0.75 s. The distance is checked as well,
        // since a walker that never set out has no path either.
        Assert.True(host.StepUntil(() => !agent.HasPath, 5));
        Assert.True(Vector3.Distance(new Vector3(2, 0, 1), puppet.Transform.Position) < 0.02f);

        host.Click(new Vector2(640, 715));                              // the sky: nothing to walk to
        Assert.False(agent.HasPath);

        var canvas = Canvas.CreateRoot("Buttons");
        var button = new Node("Skip", canvas.Node).Add<Image>();
        // The image covers the whole screen, so a tap on a floor point that would start a walk
        // meets the interface first.
        button.Rect!.Stretch();
        var back = cam.WorldToScreenPoint(new Vector3(-2, 0, 0));
        host.Click(new Vector2(back.X, back.Y));                        // a press on the interface
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 1), puppet.Transform.Position) < 0.02f);
    }

    [Fact]
    public void AWalkerStepsBackFromWhatComesOnFromTheRightAndCannotBeWalkedIntoIt()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var girl = new Node("Girl");
        girl.Transform.Position = new Vector3(1.5f, 0, 0.5f);
        var agent = girl.Add<NavAgent>();
        agent.Speed = 2;
        agent.Area = new RectF(-4, -1, 8, 3);
        var wolf = new Node("Wolf");
        wolf.Transform.Position = new Vector3(5.5f, 0, 0.2f);
        var keep = girl.Add<KeepLeftOf>();
        keep.Other = wolf.Transform;
        host.Step();
        agent.SetDestination(new Vector3(3, 0, 0.5f));                  // in the wings he is no matter
        Assert.True(host.StepUntil(() => !agent.HasPath, 3));
        Assert.Equal(3, girl.Transform.Position.X, 2);

        wolf.Transform.Position = new Vector3(1.8f, 0, 0.2f);           // he comes on: she steps back
        // She has no path before she reacts, so the position is tested too: from 3, past him, she
        // must come back to 1.8 − Gap.
        Assert.True(host.StepUntil(() => !agent.HasPath && girl.Transform.Position.X <= 1.8f - keep.Gap + 0.01f, 3));
        agent.SetDestination(new Vector3(2.5f, 0, 0));                  // a tap beyond him
        // Two seconds at speed 2 allow 4 units, enough to reach 2.5 if nothing held her.
        host.StepSeconds(2);
        Assert.True(girl.Transform.Position.X <= 1.8f - keep.Gap + 0.01f, $"she walked to {girl.Transform.Position}");

        wolf.Transform.Position = new Vector3(6, 0, -0.8f);             // he is gone: the whole floor is hers again
        host.Step();
        agent.SetDestination(new Vector3(3.5f, 0, 0.5f));
        Assert.True(host.StepUntil(() => !agent.HasPath, 4));
        Assert.Equal(3.5f, girl.Transform.Position.X, 2);
    }
}
