using System.Collections;
using System.Numerics;
using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

/// <summary>
/// The quiz wheel: its child "Spin" turns five whole turns clockwise plus a number of sectors in 5 seconds,
/// easing in and out, and comes to rest inside that sector; every picture of the wheel fades together.
/// </summary>
public class Roulette : Behaviour
{
    /// <summary>Elapsed fraction of the spin → fraction of its angle.</summary>
    public Curve Curve = Curve.EaseInOut();
    public int Sides = 8;
    public AudioClip? SpinSound;
    public float CompleteSpin = 360;
    public Transform? Spin;

    public const float SpinTime = 5f;
    public const float FadeTime = 2f;

    public int TotalSides => Sides;

    /// <summary>The angle (degrees about z) the last spin was asked to reach.</summary>
    public float TargetAngle { get; private set; }

    protected override void OnCreate() => Spin = (Node.Find("Spin") ?? Node.FindDeep("Spin"))?.Transform;

    public void Reset()
    {
        if (Spin != null) Spin.LocalRotation = Quaternion.Identity;
    }

    public void SetColor(Color c)
    {
        foreach (var image in Images()) image.Color = c;
    }

    /// <summary>Every picture of the wheel fades to <paramref name="c"/> in 2 s; the first one's end calls back.</summary>
    public void FadeColor(Color c, Callbacks.OnComplete? onComplete = null)
    {
        var images = Images();
        for (int i = 0; i < images.Length; i++)
        {
            var tween = images[i].TweenColor(c, FadeTime).SetTarget(images[i].Node);
            if (i == 0 && onComplete != null) tween.OnComplete(() => onComplete());
        }
    }

    Image[] Images() => Node.GetAllInChildren<Image>(includeInactive: true);

    /// <summary>Spins to rest inside sector <paramref name="result"/>, <paramref name="delay"/> seconds from now.</summary>
    public void Animate(int result, Callbacks.OnComplete? onComplete, int delay = 0)
    {
        float step = CompleteSpin / Sides;
        float jitter = Game.Random.Range(0f, step - 20);
        float angle = -(CompleteSpin * 5 + step * result - jitter);
        StopAllRoutines();
        StartRoutine(Anim(angle, onComplete, delay));
    }

    public IEnumerator Anim(float angle, Callbacks.OnComplete? onComplete, int delay)
    {
        TargetAngle = angle;
        float total = SpinTime;
        yield return Wait.Seconds(delay);
        AudioManager.instance?.PlayEfx(SpinSound, false);
        yield return null;
        float elapsed = 0;
        yield return null;
        while (true)
        {
            elapsed += Game.Clock.Delta;
            float z = 0 + (angle - 0) * Curve.Evaluate(Math.Clamp(elapsed / total, 0f, 1f));
            if (Spin != null) Spin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180f);
            if (elapsed > total) break;
            yield return null;
        }
        onComplete?.Invoke();
    }
}
