/*
 * Checks the quads that images, masks, groups and canvases send to the host. A test builds a small
 * hierarchy through the fixture, steps the host so that the draw pass runs, and reads `_f.Drawn`;
 * a step has to come between a change and the check of its quads. Quads are compared by opposite
 * corners: on an unrotated image P0 and T0 belong to the bottom left, P2 and T2 to the top right.
 * Positions grow upwards, v grows downwards. xUnit creates a new instance for each test and theory
 * case, so the fixture and `_named` start fresh.
 */
using System.Numerics;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Ui;

public class DrawTests
{
    readonly UiFixture _f = new();

    /// <summary>
    /// The border is given as left, bottom, right, top in pixels. At the default density of 1 a
    /// pixel is one unit, so expected sizes can be read straight off the picture.
    /// </summary>
    static Picture Pic(int w, int h, Vector4 border = default, float ppu = 1) =>
        new(w, h) { Border = border, PixelsPerUnit = ppu };

    [Fact]
    public void SlicedImageKeepsCornersAndStretchesEdgesAndCentre()
    {
        // Border left 10, bottom 20, right 30, top 5 on a 64×64 picture; the image is 200×100 at (100, 100).
        var img = _f.Box("panel", 100, 100, 200, 100);
        img.Picture = Pic(64, 64, new Vector4(10, 20, 30, 5));
        img.Mode = ImageMode.Sliced;
        _f.Host.Step();
        var q = _f.Drawn.Quads;
        Assert.Equal(9, q.Count);
        // Corners keep their border size, so x is cut at 100 + 10 and 300 − 30, and y at 100 + 20
        // and 200 − 5. The centre takes the remaining 160×75.
        float[] xs = { 100, 110, 270, 300 }, ys = { 100, 120, 195, 200 };
        float[] us = { 0, 10 / 64f, 1 - 30 / 64f, 1 }, vs = { 1, 1 - 20 / 64f, 5 / 64f, 0 };   // v from the bottom row up
        // Quads come row by row from the bottom, left to right within a row, so quad j * 3 + i
        // lies between cuts i and i + 1 across and j and j + 1 up. The centre is quad 4.
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var d = q[j * 3 + i];
                Assert.Equal(new Vector2(xs[i], ys[j]), d.P0);
                Assert.Equal(new Vector2(xs[i + 1], ys[j + 1]), d.P2);
                Assert.Equal(us[i], d.T0.X, 5); Assert.Equal(vs[j], d.T0.Y, 5);
                Assert.Equal(us[i + 1], d.T2.X, 5); Assert.Equal(vs[j + 1], d.T2.Y, 5);
                Assert.Same(img.Picture, d.Picture);
            }
    }

    [Theory]
    [InlineData(20, 100, 1, 1, 6)]     // too narrow for left + right: both shrink to half, the middle column vanishes
    [InlineData(200, 100, 2, 1, 9)]    // two pixels per unit halve the corners
    [InlineData(200, 100, 1, 0.5f, 9)] // so does the image's own border scale
    public void SliceBordersShrinkWithSmallRectanglesAndPixelDensity(float w, float h, float ppu, float borderScale, int quads)
    {
        var img = _f.Box("panel", 0, 0, w, h);
        img.Picture = Pic(64, 64, new Vector4(10, 20, 30, 5), ppu);
        img.Mode = ImageMode.Sliced;
        img.BorderScale = borderScale;
        _f.Host.Step();
        Assert.Equal(quads, _f.Drawn.Count);
        var b = img.SliceBorder(new Vector2(w, h));
        // Works the rule out again by hand: a border pixel is borderScale / ppu units, and if left
        // and right together (40 pixels) exceed the width, both shrink by one factor. For w = 20
        // the factor is 0.5, giving 5 and 15, which use up the whole width; three rows of two
        // columns make 6 quads.
        float k = borderScale / ppu;
        float sx = MathF.Min(1, w / (40 * k));
        Assert.Equal(10 * k * sx, b.X, 4);
        Assert.Equal(30 * k * sx, b.Z, 4);
        Assert.Equal(_f.Drawn.Quads[0].P2.X, b.X, 4);   // the first corner ends at the left border
    }

    [Fact]
    public void SlicedFrameWithoutCentreAndImagesWithoutPictureOrBorder()
    {
        var frame = _f.Box("frame", 0, 0, 200, 100);
        frame.Picture = Pic(64, 64, new Vector4(8, 8, 8, 8));
        frame.Mode = ImageMode.Sliced;
        frame.DrawCentre = false;
        var plain = _f.Box("plain", 0, 0, 50, 50, color: new Color(1, 0, 0));
        plain.Mode = ImageMode.Sliced;   // no picture: one solid quad
        _f.Host.Step();
        // Eight quads for the frame, whose centre is left out, plus one for the plain image, which
        // is last because it is the later sibling.
        Assert.Equal(9, _f.Drawn.Count);
        var solid = _f.Drawn.Quads[^1];
        Assert.Null(solid.Picture);
        Assert.Equal(new Color(1, 0, 0), solid.Color);
        Assert.Equal(new Vector2(50, 50), solid.P2);
    }

    [Fact]
    public void NativeSizePreserveAspectAndFill()
    {
        var img = _f.Box("img", 0, 0, 10, 10);
        img.Picture = Pic(300, 100, ppu: 2);
        img.SetNativeSize();
        Assert.Equal(new Vector2(150, 50), img.Rect!.Size);

        // `SetNativeSize` has just resized the rectangle to 300 / 2 by 100 / 2, so it is laid out
        // anew. With the pivot halfway along, x = 150 puts the left edge of the 300-unit square at
        // 0.
        img.Rect.SizeDelta = new Vector2(300, 300);
        img.Rect.Pivot = new Vector2(0.5f, 0);   // pivot (0.5, 0) keeps the fitted picture at the bottom
        img.Rect.AnchoredPosition = new Vector2(150, 0);
        img.KeepAspect = true;
        _f.Host.Step();
        var q = _f.Drawn.Quads[0];
        Assert.Equal(new Vector2(0, 0), q.P0);
        // A 3:1 picture in a square is limited by the width: it becomes 300×100 and leaves the 200
        // units above it empty.
        Assert.Equal(new Vector2(300, 100), q.P2);

        img.KeepAspect = false;
        img.Mode = ImageMode.Filled;
        img.FillFraction = 0.25f;
        img.FillFromEnd = true;
        _f.Host.Step();
        q = _f.Drawn.Quads[0];
        // A quarter filled from the end keeps the right-hand strip, which begins at 300 × 0.75 =
        // 225. The u range is cut in the same proportion, so the picture is cropped and not
        // squeezed.
        Assert.Equal(new Vector2(225, 0), q.P0);
        Assert.Equal(new Vector2(0.75f, 1), q.T0);
        Assert.Equal(new Vector2(1, 0), q.T2);

        img.FillAxis = FillAxis.Vertical;
        img.FillFromEnd = false;
        _f.Host.Step();
        q = _f.Drawn.Quads[0];
        Assert.Equal(new Vector2(300, 75), q.P2);
        Assert.Equal(new Vector2(0, 1), q.T0);      // the bottom quarter of the picture
        Assert.Equal(new Vector2(1, 0.75f), q.T2);
        // An empty fill sends no quad at all, not one of zero height.
        img.FillFraction = 0;
        _f.Host.Step();
        Assert.Equal(0, _f.Drawn.Count);
    }

    [Fact]
    public void RotatedAndScaledImagesDrawTheirTurnedCorners()
    {
        var img = _f.Box("img", 0, 0, 100, 50);
        var r = img.Rect!;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(500, 500);
        // Scaled, the image is 200×100 round (500, 500), so its bottom-left corner is (−100, −50)
        // from the pivot. A quarter turn maps (x, y) to (−y, x), which gives (50, −100) and so the
        // point (550, 400) checked below.
        r.LocalEulerAngles = new Vector3(0, 0, 90);
        r.LocalScale = new Vector3(2, 2, 1);
        _f.Host.Step();
        var q = _f.Drawn.Quads[0];
        var c = r.GetWorldCorners();
        // The quad follows the element's own corners in their own order, not the upright box
        // around them, so P0 stays the image's bottom left even when it is turned elsewhere.
        Assert.Equal(new Vector2(c[0].X, c[0].Y), q.P0);
        Assert.Equal(new Vector2(c[2].X, c[2].Y), q.P2);
        Assert.Equal(550, q.P0.X, 3);   // bottom-left turned a quarter to the right-hand side
        Assert.Equal(400, q.P0.Y, 3);
    }

    [Fact]
    public void DrawOrderIsSiblingOrderParentsFirstAndCanvasesBySortOrder()
    {
        var a = Named("a", _f.Canvas.Node);
        Named("a1", a.Node);
        Named("b", _f.Canvas.Node);
        // `over` is created before `under`, yet their sort orders of 1 and −1 put `o` last and `u`
        // first, with the fixture's canvas between them. The inactive node and the disabled image
        // must leave no quad.
        var over = Canvas.CreateRoot("over", sortOrder: 1);
        Named("o", over.Node);
        var under = Canvas.CreateRoot("under", sortOrder: -1);
        Named("u", under.Node);
        Named("hidden", _f.Canvas.Node).Node.SetActive(false);
        Named("off", _f.Canvas.Node).Enabled = false;
        Assert.Equal("u a a1 b o", Order());
        // `a` takes its child `a1` along, and the child is still drawn right after its parent.
        a.Node.SetAsLastSibling();
        Assert.Equal("u b a a1 o", Order());
        // Disabling a canvas hides what it holds, although the image `o` is itself still enabled.
        over.Enabled = false;
        Assert.Equal("u b a a1", Order());
    }

    /// <summary>
    /// The test's images in creation order; the index of an image here gives its colour, which
    /// `Order` uses to find the name again.
    /// </summary>
    readonly List<Image> _named = new();

    Image Named(string name, Node parent)
    {
        // Each image gets its own colour so the drawn quads tell who they are.
        var img = _f.Box(name, 0, 0, 10, 10, parent, new Color(_named.Count / 16f, 0.5f, 0.5f));
        // Added after the colour was taken, so the next image gets the next sixteenth. Sixteenths
        // are exact in a float, which lets `Order` compare colours with ==.
        _named.Add(img);
        return img;
    }

    /// <summary>
    /// Steps one frame and lists the names in draw order. `Single` throws if a quad's colour
    /// matches no image or more than one, so this works only for images made by `Named` whose
    /// colour is not faded on the way.
    /// </summary>
    string Order()
    {
        _f.Host.Step();
        return string.Join(" ", _f.Drawn.Quads.Select(q => _named.Single(i => i.Color == q.Color).Name));
    }

    [Fact]
    public void GroupAlphaMultipliesDownAndGroupsCanIgnoreTheirParents()
    {
        var outer = new Node("outer", _f.Canvas.Node).Add<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = new Node("inner", outer.Node).Add<CanvasGroup>();
        inner.Alpha = 0.5f;
        // While both groups count, the alpha is 0.8 × 0.5 × 0.5 = 0.2; once the inner one ignores
        // the outer, it is 0.8 × 0.5 = 0.4.
        _f.Box("x", 0, 0, 10, 10, inner.Node, new Color(1, 0, 0, 0.8f));
        _f.Host.Step();
        Assert.Equal(0.2f, _f.Drawn.Quads[0].Color.A, 5);
        inner.IgnoresOuterGroups = true;
        _f.Host.Step();
        Assert.Equal(0.4f, _f.Drawn.Quads[0].Color.A, 5);
        inner.IgnoresOuterGroups = false;
        outer.Alpha = 0;
        _f.Host.Step();
        Assert.Equal(0, _f.Drawn.Count);   // nothing invisible is sent to the host
        // A fully faded outer group must not end the walk down its subtree, because a group inside
        // that ignores it still has to draw.
        inner.IgnoresOuterGroups = true;
        _f.Host.Step();
        Assert.Equal(0.4f, _f.Drawn.Quads[0].Color.A, 5);
    }

    [Fact]
    public void MasksClipTheirSubtreeNestedMasksIntersectAndHiddenQuadsAreDropped()
    {
        var outer = _f.Box("outer", 100, 100, 200, 200);
        outer.Node.Add<RectMask>();
        // Placed relative to `outer`, it covers 250–450 by 50–250 on screen, while `outer` covers
        // 100–300 both ways. The overlap, 250–300 by 100–250, is the 50×150 clip expected below.
        var inner = _f.Box("inner", 150, -50, 200, 200, outer.Node);   // sticks out to the right and below
        inner.Node.Add<RectMask>();
        _f.Box("inside", 10, 60, 20, 20, inner.Node);
        // Ends up at x −250 to −230, wholly outside the clip, so of the five images only this one
        // has no quad.
        _f.Box("gone", -500, 0, 20, 20, inner.Node);
        _f.Box("free", 0, 0, 20, 20);
        _f.Host.Step();
        var q = _f.Drawn.Quads;
        Assert.Equal(4, q.Count);
        Assert.Equal(new RectF(100, 100, 200, 200), q[0].Clip);             // a mask clips its own graphic too
        Assert.Equal(new RectF(250, 100, 50, 150), q[1].Clip);              // outer ∩ inner
        Assert.Equal(new RectF(250, 100, 50, 150), q[2].Clip);
        Assert.Null(q[3].Clip);
    }

    [Fact]
    public void NestedCanvasWithItsOwnOrderEscapesMasksAndOrderButKeepsTheFade()
    {
        // A list that opens over everything from inside a clipped, faded panel.
        var panel = _f.Box("panel", 0, 0, 200, 200, color: new Color(0, 1, 0));
        panel.Node.Add<RectMask>();
        panel.Node.Add<CanvasGroup>().Alpha = 0.5f;
        var list = new Node("list", panel.Node).Add<Canvas>();
        list.OwnSortOrder = true;
        list.SortOrder = 30;
        var item = _f.Box("item", 100, 100, 300, 300, list.Node, new Color(1, 0, 0));
        _f.Box("later", 0, 0, 500, 500, color: new Color(0, 0, 1));
        _f.Host.Step();
        var q = _f.Drawn.Quads;
        // The item is drawn last although `later` is the later sibling, because its canvas sorts
        // at 30. Its alpha is still halved by the panel's group: the canvas escapes the clip and
        // the order, not the fade.
        Assert.Equal(new[] { new Color(0, 1, 0, 0.5f), new Color(0, 0, 1), new Color(1, 0, 0, 0.5f) }, q.Select(x => x.Color));
        Assert.Null(q[2].Clip);
        Assert.Equal(item, _f.Ui.Raycast(new Vector2(350, 350)));   // outside the panel's mask, over "later"
        // Without its own order the canvas falls back into the panel's place: the item is drawn
        // second and clipped to 200×200. A hit at (350, 350) obeys the same clip, so it misses the
        // item and finds `later`.
        list.OwnSortOrder = false;
        _f.Host.Step();
        Assert.Equal(new RectF(0, 0, 200, 200), _f.Drawn.Quads[1].Clip);
        Assert.Equal("later", _f.Ui.Raycast(new Vector2(350, 350))!.Name);
    }

    [Fact]
    public void UvRectShowsPartOfThePicture()
    {
        var img = _f.Box("img", 0, 0, 100, 100);
        img.Picture = Pic(64, 64);
        // The area is u min, v min, u max, v max. As v counts from the top, 0 to 0.5 is the upper
        // half.
        img.PictureArea = new Vector4(0.5f, 0, 1, 0.5f);   // the top-right quarter
        _f.Host.Step();
        var q = _f.Drawn.Quads[0];
        Assert.Equal(new Vector2(0.5f, 0.5f), q.T0);
        Assert.Equal(new Vector2(1, 0), q.T2);
        img.Mode = ImageMode.Filled;
        // The fill runs within the chosen area and not over the whole picture: half of u 0.5 to 1
        // ends at 0.75.
        img.FillFraction = 0.5f;
        _f.Host.Step();
        q = _f.Drawn.Quads[0];
        Assert.Equal(new Vector2(0.5f, 0.5f), q.T0);
        Assert.Equal(new Vector2(0.75f, 0), q.T2);
    }

    [Fact]
    public void ColourAndAlphaTweensAnimateTheGraphic()
    {
        var img = _f.Box("img", 0, 0, 10, 10, color: new Color(1, 0, 0, 1));
        img.TweenColor(new Color(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        // Thirty frames are half of the one-second tween, and the linear ease turns half the time
        // into half the blue.
        _f.Host.Step(30);
        Assert.Equal(0.5f, img.Color.B, 2);
        _f.Host.StepSeconds(1);
        Assert.Equal(new Color(0, 0, 1, 1), img.Color);
        img.TweenAlpha(0, 0.5f);
        // The extra tenth of a second carries the tween past its end, so the final value can be
        // compared exactly. Only the alpha has moved; the blue stays, and the image, now
        // invisible, sends no quad.
        _f.Host.StepSeconds(0.6f);
        Assert.Equal(new Color(0, 0, 1, 0), img.Color);
        Assert.Equal(0, _f.Drawn.Count);

        var group = new Node("g", _f.Canvas.Node).Add<CanvasGroup>();
        group.TweenAlpha(0.25f, 0.5f);
        _f.Host.StepSeconds(0.6f);
        Assert.Equal(0.25f, group.Alpha, 5);
    }

    [Fact]
    public void DrawPassAllocatesNothingOnceWarm()
    {
        var mask = _f.Box("mask", 0, 0, 1000, 1000);
        mask.Node.Add<RectMask>();
        var group = new Node("g", mask.Node).Add<CanvasGroup>();
        var pic = Pic(64, 64, new Vector4(8, 8, 8, 8));
        for (int i = 0; i < 300; i++)
        {
            var img = _f.Box($"i{i}", i, i, 50, 50, group.Node);
            // Half the images are sliced and half are plain, so both ways of building quads are
            // measured.
            if (i % 2 == 0) { img.Picture = pic; img.Mode = ImageMode.Sliced; }
        }
        _f.Host.MovePointer(new Vector2(30, 30));   // the pointer rests on the images: hits and hover run too
        // These frames run before the measurement, so that one-time growth does not count against
        // the limit.
        _f.Host.Step(120);

        // Frame by frame on this thread only: other tests' threads cannot count, and an allocation
        // of the frame, however small, shows in every frame. The runtime's own one-off work (code
        // re-compiled as it warms, on a busy machine late) may land in a frame or two, no more.
        var perFrame = new long[2000];
        for (int i = 0; i < perFrame.Length; i++)
        {
            // The result array already exists and the loop only writes into it, so the difference
            // belongs to `Step` alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _f.Host.Step();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The query itself allocates, so it waits until the measuring is over. Something allocated
        // in every frame would give 2000 entries here, against the 3 allowed.
        var allocating = perFrame.Select((bytes, frame) => (bytes, frame)).Where(f => f.bytes != 0).ToArray();
        Assert.True(allocating.Length <= 3,
            $"{allocating.Length} of {perFrame.Length} frames allocated: " + string.Join(", ", allocating.Take(10).Select(f => $"frame {f.frame}: {f.bytes} B")));
    }
}
