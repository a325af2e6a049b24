/*
 * Checks motion driven by time in the 3D world: clips that an Animator plays when a trigger is
 * set, and agents that walk to a destination. Tests set the frame time to 0.1 s, so ten frames
 * make one second and expected poses can be worked out by hand. Puppet builds the small figure and
 * clip shared by the animator tests; the agent tests use a bare node.
 */
using System.Numerics;
using Vorlek.Platform.World3D;
using static Vorlek.Platform.Tests.World3D.WorldFixture;

namespace Vorlek.Platform.Tests.World3D;

public class AnimationTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no world or frame time
    /// carries over.
    /// </summary>
    readonly WorldFixture _f = new();

    (Animator Animator, Node Arm, SkinnedMeshRenderer Mouth) Puppet(bool loop = false)
    {
        var puppet = new Node("Puppet", _f.Root);
        var arm = new Node("Arm", puppet);
        var mesh = Mesh.Quad(1, 1);
        mesh.AddBlendShape("open", p => p * 2);
        var mouth = MeshRenderer.Create<SkinnedMeshRenderer>("Mouth", new Node("Head", puppet), mesh, new Material("m"));
        // Track paths start at the node holding the Animator, so "Head/Mouth" must match the names
        // of the nodes built above. Smooth is off, which makes values run straight between keys;
        // the expected numbers depend on it.
        var clip = new AnimationClip("wave", loop) { Smooth = false }
            .Move("Arm", (0, Vector3.Zero), (1, new Vector3(0, 2, 0)))
            .Turn("Arm", (0, Vector3.Zero), (1, new Vector3(0, 0, 90)))
            .Shape("Head/Mouth", 0, (0, 0), (0.5f, 100), (1, 20));
        var animator = puppet.Add<Animator>().Bind("start", clip);
        _f.Host.FrameTime = 0.1f;
        return (animator, arm, mouth);
    }

    [Fact]
    public void NothingMovesUntilTheTriggerThenTheClipPlaysItsKeysAndHoldsItsLastPose()
    {
        var (animator, arm, mouth) = Puppet();
        _f.Host.Step(5);
        Assert.Equal(Vector3.Zero, arm.Transform.LocalPosition);
        Assert.False(animator.IsPlaying);

        animator.SetTrigger("start");
        Assert.True(animator.IsPlaying);
        // Frames count from the trigger, not from the row before. At 0.8 s the weight is on its
        // way from 100 at 0.5 s to 20 at 1 s: 100 − 80 × 0.3 / 0.5 = 52. The row at 0 checks the
        // pose before any frame has run, and the one at 14 that the last pose is held.
        var expected = new (int Frames, float Y, float Degrees, float Weight)[]
        {
            (0, 0, 0, 0), (3, 0.6f, 27, 60), (5, 1, 45, 100), (8, 1.6f, 72, 52), (10, 2, 90, 20), (14, 2, 90, 20),
        };
        int done = 0;
        foreach (var (frames, y, degrees, weight) in expected)
        {
            _f.Host.Step(frames - done);
            done = frames;
            Near(new Vector3(0, y, 0), arm.Transform.LocalPosition, 1e-4f);
            Assert.Equal(degrees, arm.Transform.LocalEulerAngles.Z, 2);
            Assert.Equal(weight, mouth.GetBlendShapeWeight(0), 3);
        }
        Assert.False(animator.IsPlaying);
        // Time stops at the clip's length, though 1.4 s have passed.
        Assert.Equal(1f, animator.Time);
    }

    [Fact]
    public void UnknownTriggersChangeNothingAndARepeatedTriggerStartsAgain()
    {
        var (animator, arm, _) = Puppet(loop: true);
        animator.SetTrigger("jump");
        Assert.False(animator.IsPlaying);
        // An unbound trigger is still remembered, even though it starts nothing.
        Assert.Equal("jump", animator.LastTrigger);
        animator.SetTrigger("start");
        _f.Host.Step(13);   // 1.3 s of a 1 s loop
        Assert.True(animator.IsPlaying);
        // 1.3 s wraps to 0.3 s in the loop, and 0.3 of the way to 2 is 0.6.
        Assert.Equal(0.6f, arm.Transform.LocalPosition.Y, 3);
        animator.SetTrigger("start");
        Assert.Equal(0, arm.Transform.LocalPosition.Y, 4);   // the first pose at once
        animator.Node.SetActive(false);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void AnAgentWalksStraightAtItsSpeedKeepsItsHeightStaysInItsAreaAndFacesTheWay()
    {
        var walker = new Node("Walker", _f.Root);
        walker.Transform.Position = new Vector3(0, 0.5f, 0);
        var agent = walker.Add<NavAgent>();
        agent.Speed = 2;
        // No turning here, so only the walk is tested.
        agent.AngularSpeed = 0;
        agent.Area = new RectF(-3, -1, 6, 2);   // x −3…3, z −1…1
        _f.Host.FrameTime = 0.1f;

        Assert.True(agent.SetDestination(new Vector3(3, 7, 0)));
        // Only X and Z of the target count; the height of 7 gives way to the agent's own 0.5.
        Assert.Equal(new Vector3(3, 0.5f, 0), agent.Destination);
        _f.Host.Step(10);
        Near(new Vector3(2, 0.5f, 0), walker.Transform.Position);
        Assert.Equal(1, agent.RemainingDistance, 3);
        // 1 unit is left and six frames could cover 1.2, so the agent has to stop on the target
        // instead of running past it.
        _f.Host.Step(6);
        Near(new Vector3(3, 0.5f, 0), walker.Transform.Position);
        Assert.False(agent.HasPath);

        agent.SetDestination(new Vector3(9, 0, -5));       // pulled to the corner of the area
        // X is held to 3 and Z to −1, each on its own. SetDestination then returns false for the
        // same corner, as there is no way left to walk.
        Assert.Equal(new Vector3(3, 0.5f, -1), agent.Destination);
        Assert.True(agent.HasPath);
        _f.Host.Step(6);
        Near(new Vector3(3, 0.5f, -1), walker.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(3, 0, -1)));   // already there
    }

    [Fact]
    public void AnAgentTurnsItsFrontTowardsWhereItWalks()
    {
        var walker = new Node("Walker", _f.Root);
        var agent = walker.Add<NavAgent>();
        agent.AngularSpeed = 90;
        _f.Host.FrameTime = 0.1f;
        agent.SetDestination(new Vector3(5, 0, 0));   // to the right: front (+z) turns to +x
        // At 90 degrees a second a frame turns 9 degrees: five frames give 45. Ten more would give
        // 135, so the reading of 90 shows that the turn stops at the heading.
        _f.Host.Step(5);
        Assert.Equal(45, walker.Transform.EulerAngles.Y, 1);
        _f.Host.Step(10);
        Assert.Equal(90, walker.Transform.EulerAngles.Y, 1);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, walker.Transform.Rotation), 1e-3f);

        // Arrived, it turns back to face the audience when told to; else it keeps facing the way it walked.
        agent.RestForward = Vector3.UnitZ;
        Assert.True(_f.Host.StepUntil(() => !agent.HasPath, 5));
        // The quarter turn back takes ten frames; twelve leave some to spare.
        _f.Host.Step(12);
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, walker.Transform.Rotation), 1e-3f);
    }
}
