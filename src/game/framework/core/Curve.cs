namespace Vorlek;

/// <summary>A value as a function of time in seconds, set on scene objects (fades, roulettes).</summary>
public sealed class Curve
{
    readonly Func<float, float> _f;

    public Curve(Func<float, float> f) => _f = f ?? throw new ArgumentNullException(nameof(f));

    public float Evaluate(float time) => _f(time);

    /// <summary>From (t0, v0) to (t1, v1) along 3x² − 2x³ (flat at both ends); constant outside.</summary>
    public static Curve EaseInOut(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1) => new(t =>
    {
        if (t1 <= t0) return t >= t1 ? v1 : v0;
        float x = Math.Clamp((t - t0) / (t1 - t0), 0f, 1f);
        return v0 + (v1 - v0) * x * x * (3 - 2 * x);
    });

    /// <summary>A straight line from (t0, v0) to (t1, v1); constant outside.</summary>
    public static Curve Linear(float t0 = 0, float v0 = 0, float t1 = 1, float v1 = 1) => new(t =>
    {
        if (t1 <= t0) return t >= t1 ? v1 : v0;
        float x = Math.Clamp((t - t0) / (t1 - t0), 0f, 1f);
        return v0 + (v1 - v0) * x;
    });
}
