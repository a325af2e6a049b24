/*
 * Keeps a node's local position, rotation and scale and derives its world matrix from the chain of
 * parents. Setters store a value and call MarkDirty, which flags the transforms below; WorldMatrix
 * is rebuilt on the next read, asking the parent for its own first. World-space setters convert
 * into the parent's space and go through the local ones. Vectors are rows, so in a product the
 * left matrix applies first.
 */
using System.Numerics;

namespace Vorlek.Platform;

/// <summary>Position, rotation and scale of a node relative to its parent.</summary>
public class Transform : Component
{
    internal Vector3 _localPosition;
    internal Quaternion _localRotation = Quaternion.Identity;
    internal Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Cached result of WorldMatrix, valid only while _dirty is false. It also depends on the
    /// node's parent, so a change of parent must be followed by MarkDirty.
    /// </summary>
    Matrix4x4 _world;
    bool _dirty = true;

    public Transform? ParentTransform => Node.Parent?.Transform;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation as angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>
    /// Reads the LocalPosition property and not the field, because UiRect overrides it to work the
    /// position out from its anchors.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var parent = ParentTransform;
                // Reading parent.WorldMatrix cleans the ancestors before this one is marked clean,
                // the rule MarkDirty relies on to stop early.
                _world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            var parent = ParentTransform;
            if (parent == null) { LocalPosition = value; return; }
            // With a parent only moved to (10, 0, 0), world (12, 0, 0) becomes local (2, 0, 0).
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = ParentTransform;
            return parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, parent.Rotation);
        }
        set
        {
            var parent = ParentTransform;
            LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>Scale of the whole chain, assuming no skew (enough for interface elements).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = ParentTransform;
            return parent == null ? _localScale : _localScale * parent.LossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Concatenate applies its first argument first, so the new turn is about the node's own axes,
    /// before the turn it already has.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(FromEuler(eulerDegrees), _localRotation);

    /// <summary>Marks this transform and all below it for recomputation.</summary>
    internal void MarkDirty()
    {
        // A clean transform has clean ancestors, so a dirty one has only dirty descendants.
        if (_dirty) return;
        _dirty = true;
        foreach (var child in Node.ChildList) child.Transform.MarkDirty();
    }

    internal virtual void CopyFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        _dirty = true;
    }

    const float Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 d) =>
        Quaternion.CreateFromYawPitchRoll(d.Y / Deg, d.X / Deg, d.Z / Deg);

    /// <summary>Angles in degrees in [0, 360) for the z-x-y order of <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix of yaw (y) * pitch (x) * roll (z); extract the angles back.
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sinX = -m.M32;
        float x, y, z;
        // Within about 0.26° of x = ±90°, y and z turn about the same axis and only their
        // combination can be recovered. All of it goes to y: (90, 30, 10) comes back as (90, 20,
        // 0).
        if (MathF.Abs(sinX) > 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        else
        {
            // Asin yields only -90° to 90°, so a steeper x returns as another triple for the same
            // orientation: (120, 0, 0) reads back as (60, 180, 180).
            x = MathF.Asin(Math.Clamp(sinX, -1f, 1f));
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        // Rounding noise just below zero would otherwise read as nearly a full turn: -0.0001
        // becomes 359.9999 and then 0.
        if (a >= 359.9995f) a = 0;
        return a;
    }
}
