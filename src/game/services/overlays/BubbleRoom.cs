using System.Numerics;
using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World;

/// <summary>
/// The rule every lesson inherits for the narrator's bubble: it never covers what a child must read or
/// touch. What must stay visible is found on the screen itself, so no panel has to say where the bubble
/// goes: the drawn letters of every text shown, every picture or button that answers a touch, and what a
/// builder marked <see cref="KeepClear"/> (the narrator, a figure the narrator speaks about); a 2D world's
/// play field is not one of them. The bubble
/// then takes the free place nearest to its own (<see cref="SpeechBubble"/>), narrower when it must.
/// </summary>
public static class BubbleRoom
{
    /// <summary>Below this alpha a text or picture counts as not shown.</summary>
    public const float ShownAlpha = 0.05f;

    /// <summary>Screen rectangles (pixels, y-up) that must stay visible, leaving out <paramref name="except"/>'s
    /// subtree (the bubble itself) and whatever is being dragged (it moves on at once). Masks clip them.</summary>
    public static List<RectF> MustStayVisible(Engine engine, Node? except, List<RectF>? into = null)
    {
        into ??= new List<RectF>();
        into.Clear();
        var ui = UiSystem.Of(engine);
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var dragged = ui.DragTarget;
        foreach (var c in ui.Canvases)
        {
            if (!c.IsActiveAndEnabled || !(c.IsRoot || c.OwnSortOrder)) continue;
            Walk(c.Node, screen, 1f, true, top: true, except, dragged, into);
        }
        return into;
    }

    // Nodes above the one walked that are popping up (scaled between nothing and full): what they hold is
    // counted at its full size, where it will stand a moment later. One list a thread: engines of tests run
    // side by side.
    [ThreadStatic] static List<Node>? _growing;
    static List<Node> Growing => _growing ??= new List<Node>();

    static void Walk(Node n, RectF clip, float alpha, bool blocks, bool top, Node? except, Node? dragged, List<RectF> into)
    {
        if (!n.ActiveSelf || n == except || n == dragged || n.IsDestroyed) return;
        var scale = n.Transform.LocalScale;
        if (scale.X == 0 || scale.Y == 0) return; // shrunk away: nothing of it shows
        // A canvas's own scale fits it to the screen: that is its size, not a pop-up on its way.
        bool growing = (scale.X < 0.999f || scale.Y < 0.999f) && n.Get<Canvas>() == null;
        if (growing) Growing.Add(n);
        try { WalkShown(n, clip, alpha, blocks, top, except, dragged, into); }
        finally { if (growing) Growing.RemoveAt(Growing.Count - 1); }
    }

    static void WalkShown(Node n, RectF clip, float alpha, bool blocks, bool top, Node? except, Node? dragged, List<RectF> into)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when !top && cv.OwnSortOrder && cv.IsActiveAndEnabled:
                    return; // walked in its own turn
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoresOuterGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoresOuterGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    clip = clip.Intersect(m.ScreenRect);
                    break;
            }
        }
        if (clip.Width <= 0 || clip.Height <= 0) return;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case KeepClear k when k.IsActiveAndEnabled && n.Rect != null:
                    Add(FullSize(() => n.Rect.WorldBounds), clip, into);
                    break;
                case TextLabel t when t.IsActiveAndEnabled && alpha * t.Color.A > ShownAlpha:
                    if (!string.IsNullOrWhiteSpace(t.Text) && FullSize(t.ScreenInkBounds) is RectF ink) Add(ink, clip, into);
                    break;
                // A world's view is a play field, not a thing to touch: what moves in it keeps its own room
                // (a game keeps the narrator's corner free), and the bubble would chase it.
                case WorldView:
                    break;
                case Graphic g when g.IsActiveAndEnabled && g.RaycastTarget && blocks && alpha * g.Color.A > ShownAlpha && g.Rect != null:
                    if (AnswersTouch(n)) Add(FullSize(() => g.Rect.WorldBounds), clip, into);
                    break;
            }
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], clip, alpha, blocks, top: false, except, dragged, into);
    }

    /// <summary>Measures with every popping node above at full size.</summary>
    static T FullSize<T>(Func<T> measure)
    {
        if (Growing.Count == 0) return measure();
        var scales = new Vector3[Growing.Count];
        for (int i = 0; i < Growing.Count; i++)
        {
            scales[i] = Growing[i].Transform.LocalScale;
            Growing[i].Transform.LocalScale = Vector3.One;
        }
        try { return measure(); }
        finally { for (int i = 0; i < Growing.Count; i++) Growing[i].Transform.LocalScale = scales[i]; }
    }

    static bool AnswersTouch(Node n) =>
        UiSystem.FindHandler<IPointerClickHandler>(n) != null || UiSystem.FindHandler<IPointerDownHandler>(n) != null ||
        UiSystem.FindHandler<IBeginDragHandler>(n) != null || UiSystem.FindHandler<IDragHandler>(n) != null;

    static void Add(RectF r, RectF clip, List<RectF> into)
    {
        var c = r.Intersect(clip);
        if (c.Width > 0.5f && c.Height > 0.5f) into.Add(c);
    }

    /// <summary>How much of <paramref name="area"/> the rectangles cover, in square pixels (each counted
    /// alone); counting stops once it passes <paramref name="enough"/>.</summary>
    public static float Covered(RectF area, List<RectF> keep, float enough = float.MaxValue)
    {
        float sum = 0;
        for (int i = 0; i < keep.Count; i++)
        {
            var k = keep[i];
            if (!k.Overlaps(area)) continue;
            var c = k.Intersect(area);
            if (c.Width < 1 || c.Height < 1) continue; // edges that meet, give or take the rounding
            sum += c.Width * c.Height;
            if (sum > enough) break;
        }
        return sum;
    }

    /// <summary>
    /// The best bottom-right corner (screen pixels) for a bubble of <paramref name="size"/>: the one that
    /// covers least of <paramref name="keep"/>, and among equals the nearest to <paramref name="home"/>.
    /// Corners are tried on a grid of <paramref name="step"/> pixels over the screen, inset by
    /// <paramref name="margin"/>, and at home itself.
    /// </summary>
    public static (Vector2 Corner, float Covered, float Distance) Best(Vector2 size, Vector2 home, RectF screen, float margin, float step,
        List<RectF> keep)
    {
        float xMin = screen.XMin + margin + size.X, xMax = screen.XMax - margin;
        float yMin = screen.YMin + margin, yMax = screen.YMax - margin - size.Y;
        var bestCorner = new Vector2(Math.Clamp(home.X, xMin, MathF.Max(xMin, xMax)), Math.Clamp(home.Y, yMin, MathF.Max(yMin, yMax)));
        float bestCovered = Covered(RectAt(bestCorner, size), keep);
        float bestDistance = Vector2.Distance(bestCorner, home);
        if (bestCovered <= 0) return (bestCorner, 0, bestDistance);
        for (float y = yMin; y <= yMax + 0.01f; y += step)
        {
            for (float x = xMax; x >= xMin - 0.01f; x -= step)
            {
                var corner = new Vector2(x, y);
                float distance = Vector2.Distance(corner, home);
                if (bestCovered <= 0 && distance >= bestDistance) continue;
                float covered = Covered(RectAt(corner, size), keep, bestCovered + Slack(bestCovered));
                if (Less(covered, bestCovered) || (!Less(bestCovered, covered) && distance < bestDistance))
                    (bestCorner, bestCovered, bestDistance) = (corner, covered, distance);
            }
        }
        return (bestCorner, bestCovered, bestDistance);
    }

    /// <summary>Clearly less covered than <paramref name="b"/>: by more than the rounding of the sums (a few
    /// square pixels in thousands), so equal places are told apart by their distance, not by noise.</summary>
    public static bool Less(float a, float b) => a < b - Slack(b);

    static float Slack(float covered) => 4f + covered * 1e-4f;

    public static RectF RectAt(Vector2 bottomRight, Vector2 size) => new(bottomRight.X - size.X, bottomRight.Y, size.X, size.Y);
}
