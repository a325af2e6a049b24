/*
 * Configure sets the picture and shifts the badge right; OnFrame eases it back to anchored zero
 * while ageing it, then fades the logo until the node is destroyed.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>The achievement badge: slides in from the right, stays five seconds, fades and goes.</summary>
public sealed class Achievement : Behaviour
{
    public Image? Logo;
    /// <summary>Age in seconds of frame time.</summary>
    public float CurrentTime;
    public UiRect? Rt;

    const float SlideRate = 5f;
    const float FadeRate = 5f;
    const float ShowTime = 5f;
    const float SlideDistance = 200f;

    protected override void OnCreate()
    {
        Logo ??= Node.GetInChildren<Image>(includeInactive: true);
        Rt ??= Rect;
    }

    public void Configure(Picture sprite)
    {
        // Repeats OnCreate's lookups so Configure works whichever runs first.
        Logo ??= Node.GetInChildren<Image>(includeInactive: true);
        Rt ??= Rect;
        if (Logo != null) Logo.Picture = sprite;
        if (Rt != null) Rt.AnchoredPosition += new Vector2(SlideDistance, 0);
    }

    protected override void OnFrame()
    {
        float dt = Game.Clock.Delta;
        // Covers a share of the remaining distance: at dt 0.02 that is 10%, so 200 becomes 180.
        // The cap prevents overshoot on frames longer than 0.2 s.
        if (Rt != null) Rt.AnchoredPosition = Vector2.Lerp(Rt.AnchoredPosition, Vector2.Zero, MathF.Min(1f, SlideRate * dt));
        CurrentTime += dt;
        if (CurrentTime < ShowTime || Logo == null) return;
        Logo.Color = Color.Lerp(Logo.Color, Utils.Transparent, MathF.Min(1f, FadeRate * dt));
        // The lerp only approaches zero alpha, so a threshold ends the fade.
        if (Logo.Color.A < 0.01f) Node.Destroy();
    }
}
