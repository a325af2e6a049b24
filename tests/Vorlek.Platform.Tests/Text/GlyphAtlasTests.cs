/*
 * Checks how glyphs are packed into the picture of an atlas, one atlas for each pixel size of a
 * face. A glyph is drawn on its first Get, which raises the picture's Version; later calls return
 * the stored entry. The picture may grow as glyphs arrive, so the tests compare pixels, places and
 * texture coordinates against its present size.
 */
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Tests.Text;

public class GlyphAtlasTests
{
    static FontFace Face() => FontFace.Load(TestFonts.FacePath("Regular")); // a fresh face: atlases start empty

    /// <summary>
    /// Copies a glyph's coverage out of the picture, row by row, so it can be compared later.
    /// Pixels take four bytes with alpha last: a glyph at (2, 1) in a picture 10 wide starts at (1
    /// × 10 + 2) × 4 + 3 = 51.
    /// </summary>
    static byte[] AlphaOf(GlyphAtlas atlas, AtlasGlyph g)
    {
        var a = new byte[g.Width * g.Height];
        for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < g.Width; x++)
                a[y * g.Width + x] = atlas.Picture.Pixels[((g.Y + y) * atlas.Picture.Width + g.X + x) * 4 + 3];
        return a;
    }

    [FontFact]
    public void Glyphs_are_white_with_coverage_in_alpha_and_rasterised_once()
    {
        using var face = Face();
        var atlas = face.GetAtlas(36);
        int v0 = atlas.Picture.Version;
        var h = atlas.Get('H');
        Assert.True(atlas.Picture.Version > v0);
        Assert.Contains(AlphaOf(atlas, h), a => a == 255);
        // The whole box is white, even where coverage is zero, so tinting needs no more than a
        // multiplication and edges pick up no dark fringe.
        for (int y = h.Y; y < h.Y + h.Height; y++)
            for (int x = h.X; x < h.X + h.Width; x++)
            {
                var c = atlas.Picture.GetPixel(x, y);
                Assert.Equal((1f, 1f, 1f), (c.R, c.G, c.B));
            }

        // An unchanged Version shows that the second Get wrote no pixels.
        int v1 = atlas.Picture.Version;
        Assert.Equal(h, atlas.Get('H'));
        Assert.Equal(v1, atlas.Picture.Version);
        Assert.Equal(1, atlas.Count);
        Assert.NotSame(atlas, face.GetAtlas(37));
        Assert.Same(atlas, face.GetAtlas(36));
    }

    [FontFact]
    public void Glyphs_never_overlap_and_keep_their_pixels_when_the_atlas_grows()
    {
        using var face = Face();
        // Large glyphs fill the first picture quickly, which forces the growth this test is about.
        var atlas = face.GetAtlas(200);
        int w0 = atlas.Picture.Width, h0 = atlas.Picture.Height;
        var first = atlas.Get('A');
        var firstAlpha = AlphaOf(atlas, first);
        var glyphs = new List<AtlasGlyph> { first };
        for (int cp = 'B'; cp <= 'z'; cp++) glyphs.Add(atlas.Get(cp));
        for (int cp = 0xC0; cp <= 0x17F; cp++) glyphs.Add(atlas.Get(cp));

        Assert.True(atlas.Picture.Width * atlas.Picture.Height > w0 * h0, "the atlas should have grown");
        Assert.Equal(atlas.Picture.Width * atlas.Picture.Height * 4, atlas.Picture.Pixels.Length);
        // Read with the coordinates handed out before the growth: entries already given to callers
        // must stay valid.
        Assert.Equal(firstAlpha, AlphaOf(atlas, first));
        // Characters the font lacks share the entry of '?', which would seem to overlap itself
        // without Distinct. Glyphs without pixels take no room.
        var boxes = glyphs.Where(g => g.HasPixels).Distinct().ToList();
        foreach (var g in boxes)
            Assert.True(g.X >= 0 && g.Y >= 0 && g.X + g.Width <= atlas.Picture.Width && g.Y + g.Height <= atlas.Picture.Height);
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Boxes that merely touch pass: with a from 0 to 10 and b starting at 10, b.X <
                // a.X + a.Width is false.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"U+{a.Codepoint:X4} overlaps U+{b.Codepoint:X4}");
            }
    }

    [FontFact]
    public void Quad_uvs_follow_the_current_atlas_size()
    {
        var r = TextLayout.LayoutOnce(new TextSettings { Text = "Ho", Font = TestFonts.Andika, FontSize = 36, Width = 500, Height = 100 });
        var q = r.Glyphs[0];
        var pic = q.Atlas.Picture;
        // Left, top, right and bottom as fractions of the picture, worked out from its size now
        // and not from its size when the glyph was added.
        Assert.Equal(new System.Numerics.Vector4((float)q.AtlasX / pic.Width, (float)q.AtlasY / pic.Height,
            (q.AtlasX + q.Width) / pic.Width, (q.AtlasY + q.Height) / pic.Height), q.Uv);
    }
}
