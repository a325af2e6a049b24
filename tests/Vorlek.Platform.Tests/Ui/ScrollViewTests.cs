/*
 * Checks a scroll view's arithmetic and feel: how normalised positions, drags, wheel steps and
 * tweens turn into the content's anchored offset, and what happens at the two ends. The
 * constructor builds canvas, panel and view, and xUnit makes a new instance per test case, so no
 * scroll state carries over. Drag and wheel tests call the handlers directly with made-up pointer
 * events, so hit testing plays no part. Springing back, gliding and tweening need frames, which
 * come from stepping the host.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

/// <summary>A 400×300 scroll view at (100, 100) on the screen, with a 400×1000 vertical column (700 hidden).</summary>
public class ScrollViewTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first node
    /// is made.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly ScrollView _scroll;
    readonly UiRect _content;
    readonly UiRect _canvas;

    public ScrollViewTests()
    {
        var canvas = _canvas = new Node("Canvas", ui: true).Rect!;
        // With anchors and pivot at zero, and a scale of 1, canvas units and screen coordinates
        // are the same, so the expected bounds below can be read as plain sums.
        canvas.AnchorMin = canvas.AnchorMax = canvas.Pivot = Vector2.Zero;
        canvas.SizeDelta = new Vector2(1920, 1080);
        var panel = new Node("panel", canvas.Node).Rect!;
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(100, 100);
        panel.SizeDelta = new Vector2(400, 300);
        _scroll = ScrollView.Create(panel.Node);
        _content = _scroll.Content!;
        // A width of 0 here means no difference from the viewport's 400, because the content is
        // stretched sideways. The height is 1000 against a view of 300, which leaves the 700 that
        // most expected values are built from.
        _content.SizeDelta = new Vector2(0, 1000);
    }

    static PointerEvent At(float x, float y) => new() { Position = new Vector2(x, y) };

    [Fact]
    public void TheBuiltTreeIsScrollViewViewportContent()
    {
        var panel = _scroll.Node.Parent!;
        Assert.Same(_content.Node, panel.GetChild(0).GetChild(0).GetChild(0));
        Assert.Equal(new RectF(100, 100, 400, 300), _scroll.ViewRect.WorldBounds);
        Assert.Equal(400 - 1000, _content.WorldBounds.YMin);   // top edges meet
        Assert.Equal(1, _scroll.VerticalNormalizedPosition);
    }

    /// <summary>Normalised position → how far the content rose; and back.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 700)]
    [InlineData(0.25f, 525)]
    [InlineData(0.5f, 350)]
    public void VerticalPositionMovesTheContentAndReadsBack(float value, float risen)
    {
        // The rise is (1 - value) × 700, since 1 is the top and 0 the bottom: 0.25 gives 0.75 ×
        // 700 = 525.
        _scroll.VerticalNormalizedPosition = value;
        Assert.Equal(risen, _content.AnchoredY, 3);
        Assert.Equal(value, _scroll.VerticalNormalizedPosition, 4);
        // The horizontal part reads 0 in a view that scrolls vertically.
        Assert.Equal(new Vector2(0, value), _scroll.NormalizedPosition);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped, -0.5f, 700)]
    [InlineData(ScrollMovement.Clamped, 1.5f, 0)]
    [InlineData(ScrollMovement.Elastic, -0.1f, 770)]   // an overshooting animation is seen
    [InlineData(ScrollMovement.Unrestricted, 1.2f, -140)]
    public void PositionsOutsideTheRangeAreClampedOnlyWhenClamped(ScrollMovement movement, float value, float risen)
    {
        _scroll.Movement = movement;
        // The same formula runs on outside the range: -0.1 gives 1.1 × 700 = 770, and 1.2 gives
        // -0.2 × 700 = -140. Clamped first pulls the value into 0 to 1, so -0.5 ends at 700.
        _scroll.VerticalNormalizedPosition = value;
        Assert.Equal(risen, _content.AnchoredY, 3);
    }

    [Fact]
    public void HorizontalPositionRunsFromLeftToRight()
    {
        // The second view fills the same panel, so its viewport is also 400 × 300 at (100, 100).
        var wide = ScrollView.Create(_scroll.Node.Parent!, "wide", horizontal: true, vertical: false);
        wide.Content!.SizeDelta = new Vector2(1000, 0);
        Assert.Equal(0, wide.HorizontalNormalizedPosition);
        wide.HorizontalNormalizedPosition = 1;
        // The hidden width is 1000 - 400 = 600. Position 1 is the right end, so the content moves
        // left by 600 and its left edge goes from 100 to -500.
        Assert.Equal(-600, wide.Content.AnchoredX, 3);
        Assert.Equal(new RectF(-500, 100, 1000, 300), wide.Content.WorldBounds);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void ContentSmallerThanTheViewportStaysAtTheTop(ScrollMovement movement)
    {
        _scroll.Movement = movement;
        _content.SizeDelta = new Vector2(0, 200);
        // Content of 200 in a view of 300 has nothing to scroll, so asking for the bottom changes
        // nothing and the position still reads as the top.
        _scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(0, _content.AnchoredY);
        Assert.Equal(1, _scroll.VerticalNormalizedPosition);
        _content.AnchoredY = 50;   // pushed off by hand: it goes back
        _host.StepSeconds(1);
        Assert.Equal(0, _content.AnchoredY, 2);
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerOnItsAxesOnly()
    {
        _scroll.Movement = ScrollMovement.Clamped;
        // The content follows the pointer's distance from where the drag began: (80, 60) gives a
        // rise of 60 with the sideways part dropped, and y = 320 gives 120 in total, not 60 + 120.
        _scroll.OnBeginDrag(At(300, 200));
        _scroll.OnDrag(At(380, 260));
        Assert.Equal(new Vector2(0, 60), _content.AnchoredPosition);   // no horizontal scrolling
        _scroll.OnDrag(At(300, 320));
        Assert.Equal(120, _content.AnchoredY);
        Assert.Equal(1 - 120f / 700, _scroll.VerticalNormalizedPosition, 4);
        // Clamped movement stops at the ends during the drag itself, with no frame stepped in
        // between.
        _scroll.OnDrag(At(300, 5000));
        Assert.Equal(700, _content.AnchoredY);
        _scroll.OnDrag(At(300, -5000));
        Assert.Equal(0, _content.AnchoredY);
        _scroll.OnEndDrag(At(300, -5000));
        Assert.False(_scroll.IsDragging);
    }

    [Fact]
    public void OnAScaledCanvasTheContentStillFollowsThePointerOnScreen()
    {
        _canvas.LocalScale = new Vector3(0.5f, 0.5f, 1);   // a window half the reference size
        _scroll.OnBeginDrag(At(150, 100));
        _scroll.OnDrag(At(150, 160));
        // The pointer went 60 on screen, which is 60 / 0.5 = 120 units on the canvas. Without that
        // division the content would lag behind the pointer.
        Assert.Equal(120, _content.AnchoredY, 3);
        _scroll.OnScroll(new PointerEvent { ScrollDelta = new Vector2(0, -1) });
        Assert.Equal(170, _content.AnchoredY, 3);   // the wheel steps in interface units
    }

    [Fact]
    public void ElasticDragStretchesPastTheEdgeLessThanThePointerAndSpringsBack()
    {
        _scroll.OnBeginDrag(At(300, 200));
        // Movement is left at its default here, which stretches. The content must pass 700 yet
        // stay short of the 1000 that the pointer alone would give.
        _scroll.OnDrag(At(300, 200 + 700 + 300));   // 300 past the bottom edge
        float y = _content.AnchoredY;
        Assert.InRange(y, 700.5f, 999);
        _scroll.OnDrag(At(300, 200 + 700 + 600));
        // Another 300 of pointer travel still adds some stretch, so the resistance is not a hard
        // stop.
        Assert.InRange(_content.AnchoredY, y + 1, 1299);
        // The release position is far from the last drag, yet the content is expected to settle at
        // the bottom edge, 700, within a second.
        _scroll.OnEndDrag(At(0, 0));
        _host.StepSeconds(1);
        Assert.Equal(700, _content.AnchoredY, 1);
    }

    [Fact]
    public void ContentGlidesAfterAQuickDragThenStops()
    {
        _scroll.Movement = ScrollMovement.Clamped;
        _scroll.OnBeginDrag(At(300, 100));
        // A frame is stepped after each move of 10 so that time passes between the moves; a glide
        // needs a speed, and a speed needs time.
        for (int i = 1; i <= 5; i++) { _scroll.OnDrag(At(300, 100 + 10 * i)); _host.Step(); }
        _scroll.OnEndDrag(At(300, 150));
        // Releasing adds no jump of its own: the content stands at the dragged 50 until the next
        // frame.
        Assert.Equal(50, _content.AnchoredY);
        _host.Step(5);
        float gliding = _content.AnchoredY;
        Assert.True(gliding > 55, $"content stopped at {gliding}");
        _host.StepSeconds(6);
        // The velocity must become exactly zero, not just small, and the glide must not run
        // backwards or beyond the bottom.
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_content.AnchoredY, gliding, 700);
    }

    [Theory]
    [InlineData(0, 0, -2, 100)]      // wheel down shows what is below
    [InlineData(0, 0, 3, 0)]         // wheel up at the top stays at the top
    [InlineData(0, 0, -100, 700)]    // never past the bottom
    [InlineData(200, -2, 0, 100)]    // a sideways wheel scrolls a vertical list too
    public void WheelScrollsByItsSensitivity(float startY, float wx, float wy, float risen)
    {
        _content.AnchoredY = startY;
        // One wheel unit is worth 50: -2 from the top gives 100, and -100 would give 5000 but
        // stops at 700. Sideways the sign is the other way round, so -2 takes 200 back to 100. The
        // ends hold even though the default movement lets a drag stretch.
        _scroll.OnScroll(new PointerEvent { ScrollDelta = new Vector2(wx, wy) });
        Assert.Equal(risen, _content.AnchoredY, 3);
        Assert.Equal(0, _content.AnchoredX);
    }

    [Fact]
    public void TweenWithBackEaseOvershootsAndEndsAtTheBottom()
    {
        bool done = false;
        _scroll.TweenVerticalNormalizedPosition(0, 0.5f).SetEase(Ease.OutBack).OnComplete(() => done = true);
        float highest = 0;
        // The cap of 40 frames makes a tween that does not finish fail on the next assert instead
        // of looping for ever.
        for (int i = 0; i < 40 && !done; i++) { _host.Step(); highest = MathF.Max(highest, _content.AnchoredY); }
        Assert.True(done);
        Assert.True(highest > 700 + 10, $"no overshoot: highest {highest}");
        Assert.Equal(0, _scroll.VerticalNormalizedPosition);
        Assert.Equal(700, _content.AnchoredY, 3);
        // Further frames show that neither the spring nor leftover speed moves the content once
        // the tween is over.
        _host.Step(10);
        Assert.Equal(700, _content.AnchoredY, 3);
    }

    [Fact]
    public void AColumnGrownByItsLayoutScrollsToItsNewBottom()
    {
        // A chat column: bubbles stacked by a vertical group, the content sized by a fitter.
        var g = _content.Node.Add<VerticalLayoutGroup>();
        g.ControlChildWidth = g.ControlChildHeight = true;
        g.ChildForceExpandHeight = false;
        _content.Node.Add<SizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 5; i++) new Node("bubble" + i, _content.Node).Add<LayoutElement>().PreferredHeight = 100;
        // Layout is run at once so that the height is already 5 × 100 = 500 when the tween starts.
        LayoutSystem.ForceAll();
        Assert.Equal(500, _content.Height);
        _scroll.TweenVerticalNormalizedPosition(0, 0.5f);
        _host.StepSeconds(0.6f);
        // The hidden part is now 500 - 300 = 200, so the last bubble ends up on the view's bottom
        // edge, from y = 100 to 200.
        Assert.Equal(200, _content.AnchoredY, 3);
        Assert.Equal(new RectF(100, 100, 400, 100), _content.Node.GetChild(4).Rect!.WorldBounds);
    }
}
