using System.Numerics;

namespace Vorlek.Platform.World;

/// <summary>
/// A shape of a node in a <see cref="World2D"/> (the nearest one above it). Solid colliders stop bodies; a
/// trigger stops nothing and reports what overlaps it. Colliders without a <see cref="Body2D"/> on their node are
/// static (code may still move them). Boxes stay axis-aligned when their node turns; offsets and sizes follow
/// the node's scale.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Reports overlaps instead of stopping bodies.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>The shape's centre relative to the node, in the node's units.</summary>
    public Vector2 Offset { get; set; }
    /// <summary>0 (a body stops against it) … 1 (perfectly elastic); a pair uses the larger of its two values.</summary>
    public float Bounciness { get; set; }

    internal World2D? _world;
    internal int _id;
    internal Body2D? _body;
    internal Shape2D _start, _shape;   // at the start of the step, and as the step moved it
    internal bool _hasLast;
    internal Vector2 _lastCenter;      // where the previous step left it (code that moves it shows up as motion)
    internal long _broadSeen = -1;

    /// <summary>The world it belongs to while enabled.</summary>
    public World2D? World => _world;

    /// <summary>The body that moves it (a body on the same node), if any.</summary>
    public Body2D? Body => _body;

    /// <summary>The shape where the node is now, in world units.</summary>
    public Shape2D Shape => Measure();

    /// <summary>Whether a world point lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => Measure().Contains(worldPoint);

    /// <summary>Whether the two shapes overlap or touch now.</summary>
    public bool Touches(Collider2D other) => Shape2D.Distance(Measure(), other.Measure(), out _) <= 0f;

    internal Shape2D Measure()
    {
        var t = Transform;
        var c = t.TransformPoint(new Vector3(Offset, 0));
        var s = t.LossyScale;
        return MeasureAt(new Vector2(c.X, c.Y), new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    private protected abstract Shape2D MeasureAt(Vector2 center, Vector2 scale);

    protected internal override void OnEnabled() => World2D.Join(this);

    protected internal override void OnDisabled() => _world?.Leave(this);

    protected internal override void OnCopied(Component source)
    {
        _world = null; _body = null; _id = 0; _hasLast = false; _broadSeen = -1;
    }
}

/// <summary>An axis-aligned box collider of <see cref="Size"/> (node units) around the node plus the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    private protected override Shape2D MeasureAt(Vector2 center, Vector2 scale) => new(center, Size * 0.5f * scale, 0f);
}

/// <summary>A circle collider of <see cref="Radius"/> (node units, scaled by the larger of the node's x and y scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    private protected override Shape2D MeasureAt(Vector2 center, Vector2 scale) => new(center, Vector2.Zero, Radius * MathF.Max(scale.X, scale.Y));
}

/// <summary>
/// Moves its node by a velocity every step of the world. A dynamic body bounces off solid colliders (it never
/// passes through a static one, however fast it goes) and off other dynamic bodies; a kinematic body moves by
/// its velocity alone and others bounce off it as off a moving wall. Bodies do not turn. Its shape is the first
/// solid collider on its node; triggers on the node move with it.
/// </summary>
public sealed class Body2D : Behaviour
{
    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }
    /// <summary>Only ratios between bodies matter (who pushes whom); must be above 0.</summary>
    public float Mass { get; set; } = 1f;
    /// <summary>Moves by its velocity only; nothing pushes it.</summary>
    public bool IsKinematic { get; set; }
    /// <summary>Linear damping per second: the velocity is divided by (1 + Drag·dt) each step.</summary>
    public float Drag { get; set; }
    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float GravityScale { get; set; } = 1f;

    internal World2D? _world;
    internal int _order;
    internal Collider2D? _solid;   // its shape for the solver
    internal Vector3 _startPosition;
    internal Vector2 _displacement;
    internal long _pushedAt = -1;
    internal List<Collider2D> _near = new();   // solid colliders it may meet in this step (static or kinematic)

    public World2D? World => _world;

    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { var p = Transform.Position; Transform.Position = new Vector3(value, p.Z); }
    }

    internal bool IsDynamic => !IsKinematic;
    internal float InverseMass => IsKinematic || Mass <= 0 ? 0f : 1f / Mass;

    protected internal override void OnEnabled() => World2D.Join(this);

    protected internal override void OnDisabled() => _world?.Leave(this);

    protected internal override void OnCopied(Component source) { _world = null; _solid = null; _near = new(); }
}
