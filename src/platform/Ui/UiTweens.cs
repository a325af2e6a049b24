namespace Vorlek.Platform.Ui;

/// <summary>Colour and fade tweens of graphics. The default curve is quadratic ease-out.</summary>
public static class UiTweens
{
    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tween.To(() => g.Color, c => g.Color = c, to, duration).SetTarget(g.Node);

    /// <summary>Animates only the alpha, leaving the colour's other components as they are during the tween.</summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tween.To(() => g.Alpha, a => g.Alpha = a, to, duration).SetTarget(g.Node);
}
