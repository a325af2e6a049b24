using System.Numerics;

namespace Vorlek.Platform.World3D;

/// <summary>What a track of a clip moves.</summary>
public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale, BlendShapeWeight }

/// <summary>A value at a time of a clip (for blend-shape weights only X counts).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>The keyframes of one property of one node, found by its path below the animator's node ("" = itself).</summary>
public sealed class AnimationTrack
{
    public string Path { get; }
    public AnimatedProperty Property { get; }
    /// <summary>The blend shape, for <see cref="AnimatedProperty.BlendShapeWeight"/>.</summary>
    public int Index { get; }
    public Keyframe[] Keys { get; }

    public AnimationTrack(string path, AnimatedProperty property, Keyframe[] keys, int index = 0)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs a keyframe", nameof(keys));
        Path = path;
        Property = property;
        Index = index;
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The value at a time: the first or last key outside them, between two keys a blend
    /// (straight, or eased in and out when <paramref name="smooth"/>).</summary>
    public Vector3 Evaluate(float time, bool smooth)
    {
        var k = Keys;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        var a = k[i - 1]; var b = k[i];
        float span = b.Time - a.Time;
        float x = span <= 0 ? 1 : (time - a.Time) / span;
        if (smooth) x = x * x * (3 - 2 * x);
        return Vector3.Lerp(a.Value, b.Value, x);
    }
}

/// <summary>A keyframed animation of a node tree: tracks of positions, turns, scales and blend-shape weights.</summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> _tracks = new();
    float? _length;

    public string Name { get; set; }
    /// <summary>Starts again from 0 when it reaches its end.</summary>
    public bool Loop { get; set; }
    /// <summary>Eases in and out between keys (else straight lines).</summary>
    public bool Smooth { get; set; } = true;
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public AnimationClip(string name = "clip", bool loop = false) { Name = name; Loop = loop; }

    /// <summary>The time of the last key, unless set.</summary>
    public float Length
    {
        get => _length ?? (_tracks.Count == 0 ? 0 : _tracks.Max(t => t.Keys[^1].Time));
        set => _length = MathF.Max(0, value);
    }

    public AnimationClip Add(AnimationTrack track) { _tracks.Add(track); return this; }

    public AnimationClip Move(string path, params (float Time, Vector3 Position)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalPosition, keys.Select(k => new Keyframe(k.Time, k.Position)).ToArray()));

    public AnimationClip Turn(string path, params (float Time, Vector3 Degrees)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalEulerAngles, keys.Select(k => new Keyframe(k.Time, k.Degrees)).ToArray()));

    public AnimationClip Scale(string path, params (float Time, Vector3 Scale)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.LocalScale, keys.Select(k => new Keyframe(k.Time, k.Scale)).ToArray()));

    public AnimationClip Shape(string path, int blendShape, params (float Time, float Weight)[] keys) =>
        Add(new AnimationTrack(path, AnimatedProperty.BlendShapeWeight, keys.Select(k => new Keyframe(k.Time, new Vector3(k.Weight, 0, 0))).ToArray(), blendShape));

    /// <summary>Sets every animated value of the tree under <paramref name="root"/> to the clip's pose at a time.</summary>
    public void Sample(Node root, float time, Dictionary<AnimationTrack, Node?>? cache = null)
    {
        foreach (var track in _tracks)
        {
            Node? target;
            if (cache == null || !cache.TryGetValue(track, out target))
            {
                target = track.Path.Length == 0 ? root : root.Find(track.Path);
                if (cache != null) cache[track] = target;
            }
            if (target == null || target.IsDestroyed) continue;
            var v = track.Evaluate(time, Smooth);
            var t = target.Transform;
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: t.LocalPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: t.LocalRotation = Transform.FromEuler(v); break;
                case AnimatedProperty.LocalScale: t.LocalScale = v; break;
                case AnimatedProperty.BlendShapeWeight: target.Get<SkinnedMeshRenderer>()?.SetBlendShapeWeight(track.Index, v.X); break;
            }
        }
    }
}

/// <summary>
/// Plays keyframed clips on its node tree when a named trigger is set: <see cref="SetTrigger"/> starts the
/// clip bound to that name from its beginning (again, if it was playing). Before any trigger nothing moves.
/// A clip that does not loop holds its last pose when it ends.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<AnimationTrack, Node?> _targets = new();

    /// <summary>Trigger name → the clip it plays.</summary>
    public Dictionary<string, AnimationClip> Triggers { get; } = new(StringComparer.Ordinal);
    public float Speed { get; set; } = 1f;
    public AnimationClip? Current { get; private set; }
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>The last trigger set, whether or not a clip answered it.</summary>
    public string? LastTrigger { get; private set; }

    public Animator Bind(string trigger, AnimationClip clip) { Triggers[trigger] = clip; return this; }

    public void SetTrigger(string name)
    {
        LastTrigger = name;
        if (name == null || !Triggers.TryGetValue(name, out var clip)) return;
        Play(clip);
    }

    /// <summary>Plays a clip from its start at once (its first pose shows this frame).</summary>
    public void Play(AnimationClip clip)
    {
        Current = clip;
        Time = 0;
        IsPlaying = true;
        _targets.Clear();
        clip.Sample(Node, 0, _targets);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnFrame()
    {
        var clip = Current;
        if (!IsPlaying || clip == null) return;
        Time += Engine.Current.Clock.Delta * Speed;
        float length = clip.Length;
        if (clip.Loop && length > 0) Time %= length;
        else if (Time >= length)
        {
            Time = length;
            IsPlaying = false;
        }
        clip.Sample(Node, Time, _targets);
    }

    protected internal override void OnDisabled() => IsPlaying = false;

    protected internal override double NextChange => IsPlaying ? Due.Now : Due.Never;
}

/// <summary>
/// Walks its node over the ground (x-z) in a straight line to a destination at <see cref="Speed"/>, turning
/// its front (+z) the way it goes. Destinations outside <see cref="Area"/> (when set) are pulled to its edge;
/// the height stays the node's own.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float Speed { get; set; } = 1.5f;
    /// <summary>Degrees per second it turns towards where it walks (0 = never turns).</summary>
    public float AngularSpeed { get; set; } = 540f;
    public float StoppingDistance { get; set; } = 0.01f;
    /// <summary>The walkable rectangle in x (X, Width) and z (Y, Height), or null for everywhere.</summary>
    public RectF? Area { get; set; }
    /// <summary>Where its front turns back to once it has arrived (a puppet facing the audience), or null to keep
    /// facing the way it walked.</summary>
    public Vector3? RestForward { get; set; }

    public Vector3 Destination { get; private set; }
    public bool HasPath { get; private set; }
    public float RemainingDistance => HasPath ? Flat(Destination - Transform.Position).Length() : 0f;

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Starts walking; false when there is no place to walk to (the destination is where it is).</summary>
    public bool SetDestination(Vector3 target)
    {
        var p = Transform.Position;
        float x = target.X, z = target.Z;
        if (Area is RectF a) { x = Math.Clamp(x, a.XMin, a.XMax); z = Math.Clamp(z, a.YMin, a.YMax); }
        Destination = new Vector3(x, p.Y, z);
        HasPath = Flat(Destination - p).Length() > StoppingDistance;
        return HasPath;
    }

    public void ResetPath() => HasPath = false;

    protected internal override double NextChange => HasPath || Turning ? Due.Now : Due.Never;

    bool Turning => RestForward is Vector3 rest && AngularSpeed > 0 && Flat(rest).LengthSquared() > 0 &&
        Vector3.Dot(Vector3.Transform(Vector3.UnitZ, Transform.Rotation), Vector3.Normalize(Flat(rest))) < 0.9999f;

    protected internal override void OnFrame()
    {
        float dt = Engine.Current.Clock.Delta;
        var t = Transform;
        if (!HasPath)
        {
            if (RestForward is Vector3 rest && Flat(rest).LengthSquared() > 0) TurnTowards(Vector3.Normalize(Flat(rest)), dt);
            return;
        }
        var p = t.Position;
        var to = Flat(Destination - p);
        float dist = to.Length();
        if (dist <= StoppingDistance) { HasPath = false; return; }
        var dir = to / dist;
        float step = MathF.Min(dist, Speed * dt);
        t.Position = new Vector3(p.X + dir.X * step, p.Y, p.Z + dir.Z * step);
        TurnTowards(dir, dt);
        if (step >= dist - 1e-6f) HasPath = false;
    }

    void TurnTowards(Vector3 dir, float dt)
    {
        if (AngularSpeed <= 0) return;
        var t = Transform;
        var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        var now = t.Rotation;
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(now, want)), 0f, 1f)) * 180f / MathF.PI;
        if (angle <= 1e-3f) return;
        float k = MathF.Min(1, AngularSpeed * dt / angle);
        t.Rotation = Quaternion.Slerp(now, want, k);
    }
}
