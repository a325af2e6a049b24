using System.Collections;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World3D;

/// <summary>Grows blend shape 0 of its mesh from 0 to 100 over <see cref="AnimationTime"/> seconds, after waiting
/// <see cref="OffsetTime"/> seconds from its start.</summary>
public class BlendshapeAnimator : Behaviour
{
    public float OffsetTime = 1;
    public float AnimationTime = 1;
    public SkinnedMeshRenderer? Mesh;

    protected override void OnCreate() => Mesh = Get<SkinnedMeshRenderer>();

    protected override void OnStart() => StartRoutine(Grow());

    IEnumerator Grow()
    {
        yield return Wait.Seconds(OffsetTime);
        float elapsed = 0;
        yield return null;
        while (true)
        {
            elapsed += Game.Clock.Delta;
            Mesh?.SetBlendShapeWeight(0, elapsed / AnimationTime * 100);
            if (elapsed > AnimationTime) yield break;   // that last weight, a little above 100, stays
            yield return null;
        }
    }
}

/// <summary>Walks its agent to the point of the stage the learner taps (a ray from the main camera through the
/// pointer). Taps on the interface (buttons, panels) are theirs, not the stage's.</summary>
public class Player : Behaviour
{
    public NavAgent? Agent;

    protected override void OnCreate() => Agent = Get<NavAgent>();

    // Only a tap moves it, and a tap brings its own frame.
    protected override double NextChange => Due.Never;

    protected override void OnFrame()
    {
        var input = Game.Input;
        if (!input.PointerWentDown || Agent == null) return;
        if (UiSystem.Of(Node.Engine).Raycast(input.PointerPosition) != null) return;
        var camera = Camera3D.Main;
        if (camera == null) return;
        if (Physics3D.Raycast(camera.ScreenPointToRay(input.PointerPosition), out var hit))
            Agent.SetDestination(hit.Point);
    }
}

/// <summary>Keeps a walking puppet left of another that comes on from the right (Caperucita and the wolf): while
/// the other is on the stage she may not walk nearer than <see cref="Gap"/>, and steps back when it comes, so
/// neither puppet stands inside the other wherever the learner walked her.</summary>
public class KeepLeftOf : Behaviour
{
    public NavAgent? Agent;
    public Transform? Other;
    public float Gap = 1.5f;
    /// <summary>Beyond this x the other is in the wings.</summary>
    public float Wings = 4.6f;

    RectF? _area;

    protected override void OnCreate()
    {
        Agent ??= Get<NavAgent>();
        _area = Agent?.Area;
    }

    protected override void OnFrame()
    {
        if (Agent == null || Other == null || _area is not RectF area) return;
        float x = Other.Position.X;
        if (x >= Wings) { Agent.Area = area; return; }
        float limit = MathF.Max(area.XMin, MathF.Min(area.XMax, x - Gap));
        Agent.Area = new RectF(area.XMin, area.YMin, limit - area.XMin, area.Height);
        var here = Transform.Position;
        var goal = Agent.HasPath ? Agent.Destination : here;
        if (goal.X > limit + 1e-3f) Agent.SetDestination(new Vector3(limit, here.Y, goal.Z));
    }
}

/// <summary>Follows a target over the ground at its own first height.</summary>
public class FollowXZ : Behaviour
{
    public float OriginalY;
    public Transform? Target;

    protected override void OnCreate() => OriginalY = Transform.Position.Y;

    protected override void OnFrame()
    {
        if (Target == null) return;
        var t = Target.Position;
        Transform.Position = new Vector3(t.X, OriginalY, t.Z);
    }
}

/// <summary>Turns 75 degrees a second about its own x axis.</summary>
public class Fan : Behaviour
{
    public const float DegreesPerSecond = 75f;

    protected override void OnFrame() =>
        Transform.Rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Game.Clock.Delta * DegreesPerSecond * MathF.PI / 180f);
}
