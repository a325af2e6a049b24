/*
 * Runs timed changes of a value, from what it is at the start to a target. The Tween.To methods
 * and the extension methods wrap a getter and a setter in a Tween and hand it to the current
 * engine's TweenRunner, whose Update calls Advance on it in later frames until it is no longer
 * active. The start value is read once the delay has passed, not at creation. The Set methods and
 * OnComplete return the tween, for chaining right after creation.
 */
using System.Numerics;

namespace Vorlek.Platform;

/// <summary>An animation of one value from its value at the start to a target, over a duration.</summary>
public sealed class Tween
{
    /// <summary>
    /// Reads the start value; it must run before _apply, which writes the value for a progress
    /// where 0 is the start and 1 the target.
    /// </summary>
    readonly Action _capture;
    readonly Action<float> _apply;
    Action? _onComplete;
    internal long _birthFrame;
    float _elapsed, _delayElapsed;
    bool _started;

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>When its node is destroyed the tween ends silently.</summary>
    public Node? Target { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    internal Tween(float duration, Action capture, Action<float> apply)
    {
        Duration = MathF.Max(0, duration);
        _capture = capture;
        _apply = apply;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>
    /// The delay is compared with the time waited on every step, so raising it on a running tween
    /// holds the tween until the extra wait has passed.
    /// </summary>
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public Tween SetTarget(Node? node) { Target = node; return this; }
    public Tween OnComplete(Action? action) { _onComplete = action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            // A tween killed before its first step has no start value yet, and _apply computes
            // from it.
            if (!_started) { _capture(); _started = true; }
            _apply(1);
            Finish();
        }
        IsActive = false;
    }

    /// <returns>false once the tween is over.</returns>
    internal bool Advance(float dt, Log log)
    {
        if (!IsActive) return false;
        if (Target != null && Target.IsDestroyed) { IsActive = false; return false; }
        try
        {
            if (_delayElapsed < Delay)
            {
                _delayElapsed += dt;
                if (_delayElapsed < Delay) return true;
                // Only the time beyond the delay counts towards the animation: with a delay of
                // 0.5, 0.48 waited and a step of 0.05, 0.03 is left.
                dt = _delayElapsed - Delay;
            }
            if (!_started) { _capture(); _started = true; }
            _elapsed += dt;
            float x = Duration <= 0 ? 1 : MathF.Min(1, _elapsed / Duration);
            _apply(Easing.Evaluate(Ease, x));
            if (x >= 1) { Finish(); return false; }
            return true;
        }
        catch (Exception e)
        {
            // The getter, the setter and the completion are callers' code; an exception from one
            // ends this tween alone, and the runner goes on with the others.
            log.Exception(e, "tween");
            IsActive = false;
            return false;
        }
    }

    void Finish()
    {
        // Cleared before the callback, so a Kill made from it does nothing.
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }

    // ---- construction ----

    public static Tween To(Func<float> get, Action<float> set, float to, float duration)
    {
        float from = 0;
        // Both lambdas share the local from: the first fills it, the second reads it. From 10 to
        // 20, a progress of 0.25 sets 12.5.
        return Engine.Current.Tweens.Add(new Tween(duration, () => from = get(), p => set(from + (to - from) * p)));
    }

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Engine.Current.Tweens.Add(new Tween(duration, () => from = get(), p => set(from + (to - from) * p)));
    }

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Engine.Current.Tweens.Add(new Tween(duration, () => from = get(), p => set(from + (to - from) * p)));
    }

    public static Tween To(Func<Color> get, Action<Color> set, Color to, float duration)
    {
        Color from = default;
        return Engine.Current.Tweens.Add(new Tween(duration, () => from = get(), p => set(Color.Lerp(from, to, p))));
    }
}

/// <summary>Advances every tween once per frame; tweens made during a frame start in the next one.</summary>
public sealed class TweenRunner
{
    readonly Engine _engine;
    readonly List<Tween> _tweens = new();
    /// <summary>
    /// Snapshot that Update walks, so callbacks may add to _tweens meanwhile. Update must not be
    /// called from a callback, as that would change the list being walked.
    /// </summary>
    readonly List<Tween> _buffer = new();

    internal TweenRunner(Engine engine) => _engine = engine;

    public int Count => _tweens.Count;

    internal Tween Add(Tween t)
    {
        t._birthFrame = _engine.Clock.Frame;
        _tweens.Add(t);
        return t;
    }

    /// <summary>Kills every tween whose target is <paramref name="node"/>.</summary>
    public int KillTweensOf(Node node, bool complete = false)
    {
        int n = 0;
        // Copied because a completion may add tweens; _buffer cannot serve, since this may be
        // called from a callback while Update walks it.
        foreach (var t in _tweens.ToArray())
            if (t.Target == node && t.IsActive) { t.Kill(complete); n++; }
        return n;
    }

    internal void Update(float dt)
    {
        long frame = _engine.Clock.Frame;
        _buffer.Clear();
        _buffer.AddRange(_tweens);
        foreach (var t in _buffer)
        {
            // The snapshot already leaves out tweens made by callbacks in this loop; this test
            // leaves out those made earlier in the frame.
            if (t._birthFrame >= frame) continue;
            t.Advance(dt, _engine.Log);
        }
        // Ended tweens are removed only here, so until then Count includes them.
        _tweens.RemoveAll(t => !t.IsActive);
    }
}

/// <summary>Tweens of transforms and interface rectangles. The default curve is quadratic ease-out.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t.Node);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t.Node);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t.Node);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>
    /// Y and Z are read afresh at each step, so this can run together with TweenScaleY.
    /// </summary>
    public static Tween TweenScaleX(this Transform t, float to, float duration) =>
        Tween.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, to, duration).SetTarget(t.Node);

    public static Tween TweenScaleY(this Transform t, float to, float duration) =>
        Tween.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, to, duration).SetTarget(t.Node);

    /// <summary>Animates the world rotation about the screen axis to <paramref name="degrees"/>.</summary>
    public static Tween TweenRotationZ(this Transform t, float degrees, float duration) =>
        Tween.To(() => t.EulerAngles.Z, v => t.EulerAngles = t.EulerAngles with { Z = v }, degrees, duration).SetTarget(t.Node);

    /// <summary>Animates world rotation angles (degrees, interpolated angle by angle).</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration) =>
        Tween.To(() => t.EulerAngles, v => t.EulerAngles = v, euler, duration).SetTarget(t.Node);

    /// <summary>
    /// The start angles are read in [0, 360) and move number by number: from 350 to 10 passes
    /// through 180, while a target of 370 turns just 20°.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration) =>
        Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration).SetTarget(t.Node);

    /// <summary>Turns the local rotation to <paramref name="euler"/> (degrees) the short way round: the turn
    /// between the two orientations that is never more than 180°, whatever angles either was written with.</summary>
    public static Tween TweenLocalRotationShortest(this Transform t, Vector3 euler, float duration)
    {
        var from = Quaternion.Identity;
        var to = Transform.FromEuler(euler);
        // Slerp takes the shorter arc, so 350° to 10° passes through 0°. The start is read at the
        // first step, but the target is fixed at creation.
        return Engine.Current.Tweens.Add(new Tween(duration, () => from = t.LocalRotation,
            p => t.LocalRotation = Quaternion.Slerp(from, to, p))).SetTarget(t.Node);
    }

    public static Tween TweenAnchoredPosition(this UiRect r, Vector2 to, float duration) =>
        Tween.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration).SetTarget(r.Node);

    public static Tween TweenAnchoredX(this UiRect r, float x, float duration) =>
        Tween.To(() => r.AnchoredX, v => r.AnchoredX = v, x, duration).SetTarget(r.Node);

    public static Tween TweenAnchoredY(this UiRect r, float y, float duration) =>
        Tween.To(() => r.AnchoredY, v => r.AnchoredY = v, y, duration).SetTarget(r.Node);

    /// <summary>
    /// SizeDelta is added to the share of the parent that the anchors span, so it equals the final
    /// size when the anchors coincide.
    /// </summary>
    public static Tween TweenSize(this UiRect r, Vector2 to, float duration) =>
        Tween.To(() => r.SizeDelta, v => r.SizeDelta = v, to, duration).SetTarget(r.Node);
}
