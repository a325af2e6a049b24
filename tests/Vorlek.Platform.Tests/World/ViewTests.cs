/*
 * Checks the way from the 2D world to the screen and back: where a camera and its view put sprites
 * and text, which node a tap reaches, and when the engine asks for another frame. Stage builds a
 * world, a root canvas, a view and a camera on top of WorldFixture. Tests place things, step a
 * frame to fill the draw list, then read its quads or click and read the journal. Most pixel
 * numbers come from one scale: 10 units over 1080 pixels, so 108 pixels a unit. Screen Y grows
 * upwards, as world Y does.
 */
using System.Numerics;
using Vorlek.Platform.Tests.Text;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World;

namespace Vorlek.Platform.Tests.World;

public class ViewTests
{
    sealed class Stage
    {
        public readonly WorldFixture F;
        public readonly Canvas Canvas;
        public readonly WorldView View;
        public readonly Camera2D Camera;

        /// <summary>A camera showing 10 units of height through a view on the whole screen or its right half.</summary>
        public Stage(float w, float h, bool rightHalf = false)
        {
            F = new WorldFixture(w, h);
            Canvas = Canvas.CreateRoot();
            var r = new Node("view", Canvas.Node).Rect!;
            // The anchors alone set the area: with SizeDelta zero the rectangle is exactly the
            // anchored part of its parent, so it follows the screen size.
            r.AnchorMin = new Vector2(rightHalf ? 0.5f : 0, 0);
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
            View = r.Node.Add<WorldView>();
            Camera = F.Make("camera", Vector2.Zero).Add<Camera2D>();
            // Size is half the height shown, so 5 gives the 10 units.
            Camera.Size = 5;
            View.Camera = Camera;
        }

        /// <summary>
        /// A tappable sprite gets a collider of default size and a listener on the same node;
        /// without the collider a tap has nothing to hit, and without the listener the hit would
        /// not reach the journal.
        /// </summary>
        public Sprite2D Sprite(string name, Vector2 at, int order = 0, bool tappable = false)
        {
            var n = F.Make(name, at);
            var s = n.Add<Sprite2D>();
            s.Picture = Pictures.Solid(8, 8, Color.White);
            s.Order = order;
            if (tappable) { n.Add<BoxCollider2D>(); F.Listen(n); }
            return s;
        }

        /// <summary>
        /// Quads are matched by picture, so it works only while no other quad shares the sprite's
        /// picture. Single throws when the sprite was not drawn or was drawn twice. Step a frame
        /// first.
        /// </summary>
        public DrawQuad QuadOf(Sprite2D s) => F.Host.Engine.DrawList.Quads.Single(q => q.Picture == s.Picture);
    }

    /// <summary>
    /// Row one: the view's centre is (960, 540) and the node at (2, 1) lies 216 right and 108 up,
    /// at (1176, 648); half a unit is 54 pixels, giving 1122 to 1230 and 594 to 702. In the right
    /// half the centre moves to x = 1440, so the box moves by 480 while its size stays, as the
    /// scale depends on height alone.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, 1122, 594, 1230, 702)]
    [InlineData(1280, 720, false, 748, 396, 820, 468)]
    [InlineData(1920, 1080, true, 1602, 594, 1710, 702)]
    public void SpritesAreDrawnWhereTheCameraPutsThemAndTapsFindThem(float w, float h, bool rightHalf, float x0, float y0, float x1, float y1)
    {
        var s = new Stage(w, h, rightHalf);
        var sprite = s.Sprite("box", new Vector2(2, 1), tappable: true);
        s.F.Step();
        var q = s.QuadOf(sprite);
        Assert.Equal(new Vector2(x0, y0), q.P0);
        Assert.Equal(new Vector2(x1, y1), q.P2);
        // The quad is clipped to the view, so a sprite across the edge of a half-screen view does
        // not spill into the other half.
        Assert.Equal(s.View.Rect!.WorldBounds, q.Clip);

        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        Assert.Equal(new Vector2(2, 1), s.Camera.ScreenToWorld(centre));
        Assert.Equal(centre, s.Camera.WorldToScreen(new Vector2(2, 1)));
        s.F.Host.Click(centre + new Vector2(10, -10));
        Assert.Equal("box:tap", s.F.Said());
        var tap = sprite.Node.Get<Listener>()!.LastTap!.Value;
        // h / 10 is the number of pixels in a unit, so 10 pixels right of the centre is 2 + 10/108
        // = 2.093 at full size. The tap must report the point clicked, not the node's position.
        Assert.Equal(2f + 10f / (h / 10), tap.WorldPoint.X, 3);
    }

    [Fact]
    public void TheTapGoesToWhatIsDrawnOnTopAndTheInterfaceOverTheWorldKeepsIt()
    {
        var s = new Stage(1920, 1080);
        s.Sprite("high", Vector2.Zero, order: 2, tappable: true);
        s.Sprite("low", Vector2.Zero, order: 0, tappable: true);
        Tap2D? empty = null;
        // A tap that meets no collider still raises Tapped, with Collider null; that is how the
        // test sees taps on empty ground, which no Listener hears.
        s.F.World.Tapped += t => { if (t.Collider == null) empty = t; };
        s.F.Step();
        s.F.Host.Click(new Vector2(960, 540));
        Assert.Equal("high:tap", s.F.Said());

        s.F.Host.Click(new Vector2(100, 100));
        // Said emptied the journal after the first click, so an empty string here means the second
        // click reached no listener.
        Assert.Equal("", s.F.Said());
        Assert.NotNull(empty);
        Assert.Equal(-(960 - 100) / 108f, empty!.Value.WorldPoint.X, 3);

        var cover = new Node("cover", s.Canvas.Node).Add<Image>();   // drawn after the view, so over it
        cover.Rect!.SizeDelta = new Vector2(300, 300);
        // The cover needs a frame before the click, so that it has been laid out and drawn when
        // the tap looks for what is on top.
        s.F.Step();
        s.F.Host.Click(new Vector2(960, 540));
        Assert.Equal("", s.F.Said());
    }

    /// <summary>
    /// Sprites are added in the order 5, −1, 0, so drawing them in order of creation would fail.
    /// Half the view is 960 / 108 = 8.9 units wide, which leaves the sprite at x = 40 outside and
    /// the count at 3, not 4.
    /// </summary>
    [Fact]
    public void HigherOrdersAreDrawnLaterAndWhatTheCameraCannotSeeIsLeftOut()
    {
        var s = new Stage(1920, 1080);
        var top = s.Sprite("top", Vector2.Zero, order: 5);
        var bottom = s.Sprite("bottom", Vector2.Zero, order: -1);
        var middle = s.Sprite("middle", Vector2.Zero);
        s.Sprite("far away", new Vector2(40, 0));
        s.F.Step();
        var quads = s.F.Host.Engine.DrawList.Quads.ToList();
        Assert.True(quads.FindIndex(q => q.Picture == bottom.Picture) < quads.FindIndex(q => q.Picture == middle.Picture));
        Assert.True(quads.FindIndex(q => q.Picture == middle.Picture) < quads.FindIndex(q => q.Picture == top.Picture));
        Assert.Equal(3, s.View.DrawnCount);
    }

    /// <summary>
    /// Sizes build up in this order: a 20 × 10 picture fits into 2 × 2 as 2 × 1, scale 2 makes it 4
    /// × 2, and the quarter turn swaps width and height. The bounds take in all four corners,
    /// because after a turn P0 and P2 need not be the lowest and highest ones.
    /// </summary>
    [Fact]
    public void ASpriteTurnsScalesAndKeepsItsPicturesShape()
    {
        var s = new Stage(1920, 1080);
        var sprite = s.Sprite("wide", Vector2.Zero);
        sprite.Picture = Pictures.Solid(20, 10, Color.White);
        sprite.Size = new Vector2(2, 2);               // fits as 2 × 1
        sprite.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        sprite.Transform.LocalScale = new Vector3(2, 2, 1);
        s.F.Step();
        var q = s.QuadOf(sprite);
        // 4 × 2 units turned a quarter: 2 wide and 4 high on the screen, around the centre.
        var min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
        var max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
        Assert.Equal(2 * 108f, max.X - min.X, 2);
        Assert.Equal(4 * 108f, max.Y - min.Y, 2);
        Assert.Equal(960f, (min.X + max.X) / 2, 2);
    }

    [FontFact]
    public void WorldTextIsCentredOnItsNodeAndGrowsWithTheCamera()
    {
        var s = new Stage(1920, 1080);
        var text = s.F.Make("syllable", new Vector2(-2, 0)).Add<Text2D>();
        text.Text = "ca";
        text.FontSize = 1;
        s.F.Step();
        var (min, max) = GlyphBounds(s);
        // At x = −2 the text centre is 216 pixels left of the middle. Halving the camera size
        // doubles the scale to 216 pixels a unit, so the same node then lies 432 pixels left, and
        // the glyphs double in height with a little room for rounding.
        Assert.Equal(960 - 2 * 108f, (min.X + max.X) / 2, 0);
        Assert.InRange(max.Y - min.Y, 0.4f * 108, 1.2f * 108);
        float height = max.Y - min.Y;
        s.Camera.Size = 2.5f;   // twice as close
        s.F.Step();
        (min, max) = GlyphBounds(s);
        Assert.InRange((max.Y - min.Y) / height, 1.9f, 2.1f);
        Assert.Equal(960 - 4 * 108f, (min.X + max.X) / 2, 0);
    }

    /// <summary>
    /// Spans the quads that carry a picture, so the stage may hold nothing pictured besides the
    /// text. P0 and P2 serve as low and high corners, which holds for upright text only. The check
    /// for emptiness comes first because Aggregate without a seed throws on an empty sequence.
    /// </summary>
    static (Vector2 Min, Vector2 Max) GlyphBounds(Stage s)
    {
        var quads = s.F.Host.Engine.DrawList.Quads.Where(q => q.Picture != null).ToList();
        Assert.NotEmpty(quads);
        var min = quads.Select(q => q.P0).Aggregate(Vector2.Min);
        var max = quads.Select(q => q.P2).Aggregate(Vector2.Max);
        return (min, max);
    }

    [Fact]
    public void TheHostHearsThatTheWorldIsAnimatingOnlyWhileSomethingMoves()
    {
        var s = new Stage(1280, 720);
        var sprite = s.Sprite("still", Vector2.Zero);
        // Two frames, since the first one brings the sprite into view, which is a change in
        // itself.
        s.F.Step(2);
        Assert.False(s.F.Animating);
        sprite.Transform.Position = new Vector3(1, 0, 0);   // moved by code, no collider
        s.F.Step();
        Assert.True(s.F.Animating);
        s.F.Step();
        Assert.False(s.F.Animating);
        // This ball has no sprite: a moving body alone keeps the engine animating, and setting its
        // velocity to zero lets it settle.
        var ball = s.F.Ball("ball", Vector2.Zero, new Vector2(1, 0));
        s.F.Step(3);
        Assert.True(s.F.Animating);
        ball.Velocity = Vector2.Zero;
        s.F.Step(2);
        Assert.False(s.F.Animating);
        s.View.Node.SetActive(false);
        sprite.Transform.Position = Vector3.Zero;
        s.F.Step(2);
        Assert.False(s.F.Animating);   // nobody sees it
    }
}
