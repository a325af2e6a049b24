/*
 * Checks how DrawListRasterizer turns a draw list into a Picture, mostly by comparing single
 * pixels with values worked out by hand. Screen coordinates grow upwards while picture rows grow
 * downwards, so most checks go through At, which flips the row. List builds the common case of
 * plain rectangles over the Paper colour, added in drawing order. The last test takes the longer
 * path through a headless engine, its draw phase and its end-of-frame capture.
 */
using System.Numerics;

namespace Vorlek.Platform.Tests.Services;

public class RasterizerTests
{
    /// <summary>
    /// Paper differs from black and from the quad colours in all three channels, so an untouched
    /// pixel cannot pass for a drawn or a zeroed one.
    /// </summary>
    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1), Paper = Color.FromBytes(10, 20, 30);

    static DrawList List(params (RectF Rect, Color Color)[] rects)
    {
        var list = new DrawList { ClearColor = Paper };
        foreach (var (r, c) in rects) list.AddRect(r, c);
        return list;
    }

    /// <summary>The pixel at screen position (x, y), y-up, of a picture rendered from screen (0, 0).</summary>
    static (byte, byte, byte) At(Picture p, int x, int y)
    {
        // In a picture 20 high, screen y 0 is row 19 and y 19 is row 0. Alpha is left out of the
        // comparison.
        var c = p.GetPixel(x, p.Height - 1 - y);
        return (c.R8, c.G8, c.B8);
    }

    [Fact]
    public void Later_quads_cover_earlier_ones_and_the_screen_bottom_is_the_last_row()
    {
        var list = List((new RectF(0, 0, 10, 10), Blue), (new RectF(5, 5, 10, 10), Red));
        var p = DrawListRasterizer.Render(list, 0, 0, 20, 20);

        Assert.Equal((0, 0, 255), At(p, 2, 2));
        Assert.Equal((255, 0, 0), At(p, 7, 7)); // overlap: the red one came later
        Assert.Equal((255, 0, 0), At(p, 14, 14));
        Assert.Equal((10, 20, 30), At(p, 15, 2));
        Assert.Equal((10, 20, 30), At(p, 15, 15));
        Assert.Equal(Color.FromBytes(0, 0, 255), p.GetPixel(0, 19)); // screen bottom-left is row 19
        // Edges: a rect [5, 15) covers pixel 5 and 14, not 4 or 15.
        Assert.Equal((0, 0, 255), At(p, 4, 4));
        Assert.Equal((10, 20, 30), At(p, 15, 14));
    }

    [Fact]
    public void Half_transparent_quads_blend_once_per_pixel_even_on_shared_edges()
    {
        // One blend over blue gives 127.5, rounded to 128, in red and in blue. A pixel blended
        // twice on a shared edge would show about (191, 0, 64), and a gap would stay (0, 0, 255).
        var half = new Color(1, 0, 0, 0.5f);
        // Four squares side by side; the diagonal of each runs through pixel centres.
        var list = List((new RectF(0, 0, 10, 10), Blue),
            (new RectF(0, 0, 5, 5), half), (new RectF(5, 0, 5, 5), half), (new RectF(0, 5, 5, 5), half), (new RectF(5, 5, 5, 5), half));
        var p = DrawListRasterizer.Render(list, 0, 0, 10, 10);

        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                Assert.Equal((128, 0, 128), At(p, x, y));
    }

    [Fact]
    public void A_clip_rectangle_keeps_only_the_pixels_whose_centres_it_holds()
    {
        var list = new DrawList { ClearColor = Paper };
        // The centres inside run from 5.5 to 8.5 across and from 5.5 to 7.5 up, which makes 4 * 3
        // = 12 pixels.
        list.AddRect(new RectF(0, 0, 20, 20), Red, clip: new RectF(5, 5, 4, 3));
        var p = DrawListRasterizer.Render(list, 0, 0, 20, 20);

        var red = new List<(int, int)>();
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
                if (At(p, x, y) == (255, 0, 0)) red.Add((x, y));
        Assert.Equal(12, red.Count);
        // Tuples compare by x first, then y, so together with the count these two corners pin down
        // the block.
        Assert.Equal((5, 5), red.Min());
        Assert.Equal((8, 7), red.Max());
    }

    [Fact]
    public void A_textured_quad_samples_nearest_with_row_0_at_the_top_tinted_by_its_colour()
    {
        // Row 0 (top): red, green; row 1: blue, half-transparent white.
        var tex = new Picture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128]);
        var list = new DrawList { ClearColor = Color.Black };
        list.AddRect(new RectF(0, 0, 4, 4), Color.White, tex);
        // The uv holds the left, top, right and bottom edges, with v = 0 at the picture's top row.
        // The tint halves red alone, so the green texel must come out unchanged.
        list.AddRect(new RectF(4, 0, 4, 4), new Color(0.5f, 1, 1), tex, uv: new Vector4(0.5f, 0, 1, 0.5f)); // green texel only
        var p = DrawListRasterizer.Render(list, 0, 0, 8, 4);

        Assert.Equal((255, 0, 0), At(p, 0, 3)); // top-left of the screen quad: the picture's top-left
        Assert.Equal((0, 255, 0), At(p, 3, 2));
        Assert.Equal((0, 0, 255), At(p, 1, 0));
        // The texel's alpha of 128 scales white to 128 over black.
        Assert.Equal((128, 128, 128), At(p, 3, 0)); // white at half alpha over black
        Assert.Equal((0, 255, 0), At(p, 4, 0));
        Assert.Equal((0, 255, 0), At(p, 7, 3));
    }

    [Fact]
    public void Any_quad_shape_is_filled_and_a_capture_area_away_from_the_origin_is_offset()
    {
        var list = new DrawList { ClearColor = Paper };
        // A diamond around (50, 30), corners in the host's order.
        list.Add(new DrawQuad
        {
            P0 = new(50, 20), P1 = new(40, 30), P2 = new(50, 40), P3 = new(60, 30), Color = Red,
        });
        // Picture pixel (x, y), counted upwards, shows screen point (40 + x + 0.5, 20 + y + 0.5).
        var p = DrawListRasterizer.Render(list, 40, 20, 20, 20);

        Assert.Equal((255, 0, 0), At(p, 10, 10)); // the centre
        // This centre is screen (50.5, 21.5), at distance 0.5 + 8.5 = 9 from the middle measured
        // along the axes. The diamond reaches 10, so the pixel is just inside.
        Assert.Equal((255, 0, 0), At(p, 10, 1));
        Assert.Equal((255, 0, 0), At(p, 18, 10));
        Assert.Equal((10, 20, 30), At(p, 1, 1)); // the corners of the box stay empty
        Assert.Equal((10, 20, 30), At(p, 18, 18));
    }

    [Fact]
    public void An_engine_capture_shows_what_the_frame_drew()
    {
        var host = new HeadlessHost(screen: new Vector2(64, 48));
        var engine = host.Engine;
        engine.DrawList.ClearColor = Paper;
        // Drawing belongs in the draw phase, which host.Step runs. The capture has to be requested
        // before that step to be served by it.
        engine.DrawPhase += () => engine.DrawList.AddRect(new RectF(8, 8, 16, 16), new Color(0, 1, 0, 0.5f));
        Picture? shot = null;
        engine.Capture.CaptureAtEndOfFrame(new RectInt(0, 0, 32, 32), p => shot = p);
        host.Step();

        Assert.NotNull(shot);
        Assert.Equal((32, 32), (shot.Width, shot.Height));
        // Blending gives 10 / 2 = 5, (20 + 255) / 2 = 137.5, rounded to 138, and 30 / 2 = 15.
        // GetPixel is used directly so that alpha is compared too.
        Assert.Equal(Color.FromBytes(5, 138, 15), shot.GetPixel(10, 31 - 10)); // half green over the paper, opaque
        Assert.Equal(Color.FromBytes(10, 20, 30), shot.GetPixel(30, 0));
    }
}
