using System.Collections;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>The loading screen of a lesson: a label that gains a dot every second.</summary>
public class Loading : Behaviour
{
    /// <summary>The first text among its children: the one that grows dots.</summary>
    public TextLabel? Label;
    /// <summary>Seconds since the last dot.</summary>
    public float Count;

    /// <summary>The longest the label may grow before it starts again.</summary>
    public const int MaxLength = 10;

    protected override void OnCreate()
    {
        Label ??= Node.GetInChildren<TextLabel>(true);
    }

    /// <summary>Shows the lesson's background on the screen's own image and its character on the child "Character".</summary>
    public void Configure(Picture? background, Picture? character)
    {
        if (background != null)
        {
            var own = Node.Get<Image>();
            if (own != null) own.Picture = background;
        }
        if (character != null)
        {
            var image = Node.Find("Character")?.Get<Image>() ?? Node.FindDeep("Character")?.Get<Image>();
            if (image != null)
            {
                image.Picture = character;
                image.SetNativeSize();
            }
        }
    }

    protected override void OnFrame()
    {
        Count += DeltaTime;
        while (Count >= 1f)
        {
            Count -= 1f;
            if (Label == null) continue;
            string text = Label.Text + ".";
            Label.Text = text.Length > MaxLength ? "" : text;
        }
    }
}

/// <summary>A full-screen image that fades its alpha along a curve.</summary>
public class SceneFader : Behaviour
{
    public Image? img;
    /// <summary>Progress 0…1 against seconds; a fade runs one second of it.</summary>
    public Curve curve = Curve.EaseInOut();

    protected override void OnCreate()
    {
        img ??= Node.Get<Image>();
    }

    public void ActivateFade(float value, float delay, float endWait, Callbacks.OnComplete? onComplete)
    {
        StartRoutine(Fade(value, delay, endWait, onComplete));
    }

    /// <summary>Waits <paramref name="delay"/>, moves the alpha to <paramref name="targetValue"/> over one second
    /// of the curve, waits <paramref name="endWait"/>, then calls back.</summary>
    public IEnumerator Fade(float targetValue, float delay, float endWait, Callbacks.OnComplete? onComplete)
    {
        float t = 0;
        var start = img?.Color ?? new Color(0, 0, 0, 0);
        var target = start with { A = targetValue };
        if (delay > 0) yield return Wait.Seconds(delay);
        while (t < 1)
        {
            yield return null;
            t += DeltaTime;
            float p = Math.Clamp((curve ?? Curve.EaseInOut()).Evaluate(t), 0f, 1f);
            if (img != null) img.Color = Color.Lerp(start, target, p);
        }
        if (endWait > 0) yield return Wait.Seconds(endWait);
        onComplete?.Invoke();
    }
}

/// <summary>The pointing arrow: a hint that glides to where the learner should act.</summary>
public class Arrow : Entity
{
    /// <summary>Speed in reference units per second.</summary>
    public int velocity = 500;

    protected override double NextChange =>
        _gameController is { } a && Transform.Position != a.ArrowDesiredPosition ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        var activity = _gameController;
        if (activity == null) return;
        var target = activity.ArrowDesiredPosition;
        var here = Transform.Position;
        float step = activity.canvasScale * velocity * DeltaTime;
        var gap = target - here;
        float distance = gap.Length();
        Transform.Position = distance <= step || distance == 0 ? target : here + gap / distance * step;
    }

    /// <summary>Turns the arrow to <paramref name="angleZ"/> degrees about the screen axis.</summary>
    public void Rotate(int angleZ)
    {
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleZ * MathF.PI / 180f);
    }
}
