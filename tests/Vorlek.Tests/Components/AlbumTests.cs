/*
 * Drives an album page through a simulated learner: stickers are pulled from a palette, dropped on
 * the page or off it, then scaled, turned and typed into. Make builds the scene and returns a
 * Setup, whose points and live sticker list the tests use for moves and checks. TestAlbum exposes
 * the drop hook as a counter, so a test can tell a drop that was thrown away from no drop at all.
 * Sticker tests go through hold, move and release, since the count changes at both pick-up and
 * drop.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using static Vorlek.Tests.Components.LessonFixture;

namespace Vorlek.Tests.Components;

public sealed class TestAlbum : Album
{
    public int Drops;
    public override void OnDrop() => Drops++;
    /// <summary>
    /// Reads the album's own count, so it turns true with the first sticker lying on the page and
    /// false again when the last one is lifted.
    /// </summary>
    public override bool Completed() => _stickerCount > 0;
}

public class AlbumTests
{
    sealed class Setup
    {
        public LessonFixture F = null!;
        public TestAlbum Album = null!;
        public Node Page = null!, Source = null!, Complex = null!;
        public Learner L => F.Learner;
        public Vector2 OnPage => Learner.CentreOf(Page) + new Vector2(-100, 50);
        public Vector2 Outside => new(1700, 950);
        /// <summary>
        /// Reads the children afresh on each call and leaves out destroyed ones, so a discarded
        /// sticker that is still listed under the parent does not count.
        /// </summary>
        public Node[] Stickers => Album._parent!.Children.Where(c => c.Has<Sticker>() && !c.IsDestroyed).ToArray();
    }

    static Setup Make()
    {
        var s = new Setup();
        // The callback fills s directly. F is assigned when the constructor returns, so nothing
        // the callback runs during construction may use s.F or s.L.
        s.F = new LessonFixture(panels =>
        {
            var panel = new Node("Album", panels, ui: true);
            panel.Rect!.Stretch();
            s.Page = Box(panel, "Page", new Vector2(900, 700), new Vector2(-300, 0));
            var stickers = new Node("Stickers", panel, ui: true);
            stickers.Rect!.Stretch();
            s.Source = Box(panel, "Star", new Vector2(160, 160), new Vector2(700, 200));
            s.Source.Get<Image>()!.Picture = new Picture(64, 32);
            s.Source.Add<StickerSource>();
            s.Complex = Box(panel, "Label", new Vector2(300, 120), new Vector2(700, -200));
            var field = InputField.Create(s.Complex, "Name");
            field.Rect!.Stretch(10, 10, 10, 10);
            s.Complex.Add<ComplexSticker>();
            s.Album = panel.Add<TestAlbum>();
            s.Album._frame = s.Page.Rect;
            // Stickers looks for placed stickers under this node, apart from the page and the
            // palette boxes; pointing it elsewhere would make the sticker checks read the wrong
            // children.
            s.Album._parent = stickers;
            return s.Album;
        });
        s.L.Wait(0.6f);
        return s;
    }

    [Fact]
    public void The_count_follows_the_stickers_lying_on_the_page()
    {
        var s = Make();
        s.L.Hold(s.Source);
        s.L.MoveTo(s.OnPage);
        s.L.Release();
        Assert.Equal(1, s.Album.StickerCount);
        Assert.Equal(1, s.Album.Drops);
        var placed = Assert.Single(s.Stickers);
        // The sticker takes the size of its picture, 64 by 32, not that of the 160 by 160 palette
        // box it came from.
        Assert.Equal(new Vector2(64, 32), placed.Rect!.Size);
        Assert.Equal(s.OnPage, Learner.CentreOf(placed));

        // From the palette straight back over the palette: thrown away.
        s.L.Hold(s.Source);
        s.L.MoveTo(s.Outside);
        s.L.Release();
        Assert.Equal(1, s.Album.StickerCount);
        // OnDrop also runs for a sticker that is thrown away, so Drops rises while StickerCount
        // stays at 1.
        Assert.Equal(2, s.Album.Drops);
        Assert.Single(s.Stickers);

        // Picked up and put back on the page: unchanged; dropped outside: one less, and gone.
        s.L.Hold(placed);
        // The count falls at pick-up, before it is known where the sticker will land; a drop on
        // the page adds it back.
        Assert.Equal(0, s.Album.StickerCount);
        s.L.MoveTo(s.OnPage + new Vector2(200, 0));
        s.L.Release();
        Assert.Equal(1, s.Album.StickerCount);
        s.L.DragTo(placed, s.Outside);
        Assert.Equal(0, s.Album.StickerCount);
        // Four releases: placed, thrown away, put back, dragged off.
        Assert.Equal(4, s.Album.Drops);
        Assert.Empty(s.Stickers);
    }

    [Fact]
    public void Nothing_is_made_while_the_palette_is_locked()
    {
        var s = Make();
        s.Album._canDrag = false;
        s.L.DragTo(s.Source, s.OnPage);
        Assert.Empty(s.Stickers);
        Assert.Equal(0, s.Album.Drops);
    }

    /// <summary>
    /// The first row would reach 3.05 and is held at 3; the second would reach 0.45 and is held at
    /// 0.5. The third starts on the limit and stays, and the last is a free step from 1 to 1.1.
    /// </summary>
    [Theory]
    [InlineData(2.95f, 1, 3f)]
    [InlineData(0.55f, -1, 0.5f)]
    [InlineData(0.5f, -1, 0.5f)]
    [InlineData(1f, 1, 1.1f)]
    public void Scaling_steps_by_a_tenth_between_half_and_three(float from, int sense, float to)
    {
        var s = Make();
        // Starts a drag without the pointer, which sets _currentDrag, so the scale can be put at
        // an exact starting value.
        s.Album.Drag(new Picture(8, 8));
        s.Album._currentDrag!.Transform.LocalScale = new Vector3(from);
        s.Album.ScaleDrag(sense);
        Assert.Equal(to, s.Album._currentDrag.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Held_arrows_turn_at_150_degrees_a_second_and_grow_up_to_three()
    {
        var s = Make();
        s.L.DragTo(s.Source, s.OnPage);
        // _currentDrag still points at the sticker after the release, which is why the arrow keys
        // act on it.
        var sticker = s.Album._currentDrag!;
        s.L.HoldKey(Key.Right, 60);
        float z = sticker.Transform.EulerAngles.Z;
        // A hold of 60 makes one second, hence 150 degrees. The angle may be read as 210, which
        // 210 - 360 turns into -150.
        Assert.Equal(-150f, z > 180 ? z - 360 : z, 1);   // clockwise
        s.L.HoldKey(Key.Up, 60);
        Assert.Equal(3f, sticker.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_sticker_turned_past_a_quarter_turn_stays_on_the_page()
    {
        var s = Make();
        s.L.DragTo(s.Source, s.OnPage);
        var sticker = s.Album._currentDrag!;
        // At 120 degrees the corner that was at the lower left lies to the right of the centre, so
        // a page check that relies on the order of the corners would throw the sticker away.
        sticker.Transform.LocalEulerAngles = new Vector3(0, 0, 120);
        // Holding and releasing without a move makes the album judge the turned sticker again
        // where it lies.
        s.L.Hold(sticker);
        s.L.Release();
        Assert.Equal(1, s.Album.StickerCount);
        Assert.False(sticker.IsDestroyed);
    }

    [Fact]
    public void A_composed_sticker_can_be_typed_into_once_placed_but_not_in_the_palette()
    {
        var s = Make();
        var paletteField = s.Complex.GetInChildren<InputField>()!;
        Assert.False(paletteField.Enabled);
        s.L.DragTo(s.Complex, s.OnPage);
        var placed = Assert.Single(s.Stickers);
        // The checks below hold one step after the drop, when ComplexSticker has gone from the
        // placed copy.
        s.F.Host.Step();
        Assert.Null(placed.Get<ComplexSticker>());
        var field = placed.GetInChildren<InputField>()!;
        Assert.True(field.Enabled);
        Assert.Equal(Vector3.One, placed.Transform.LocalScale);
        Assert.False(paletteField.Enabled);
        // Lifting the sticker and setting it down must leave its field open for typing.
        s.L.Hold(placed);
        s.L.Release();
        s.L.Type(field.Node, "Atuq");
        Assert.Equal("Atuq", field.Text);
    }
}
