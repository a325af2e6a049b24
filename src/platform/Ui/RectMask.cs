namespace Vorlek.Platform.Ui;

/// <summary>
/// Clips the drawing of its subtree (its own graphics included) and the pointer hits in it to its
/// rectangle. Nested masks intersect. A rotated mask clips to the screen bounds of its corners.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The clip rectangle in screen pixels.</summary>
    public RectF ScreenRect => Rect?.WorldBounds ?? default;
}
