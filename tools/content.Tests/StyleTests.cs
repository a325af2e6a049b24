/*
 * Tests Style against the real images under resources/. PicturePaths gathers paths from Style's
 * string constants by reflection and from the backgrounds of the scene list; one theory then
 * checks each file and its border. A second test holds the backgrounds to the exact reference
 * size. Both measure through Size, which turns an extensionless path into pixel dimensions.
 */
using System.Reflection;
using StbImageSharp;

namespace Vorlek.Content.Tests;

/// <summary>The style's picture paths must resolve, and its 9-slice borders must fit their pictures.</summary>
public class StyleTests
{
    static (int W, int H)? Size(string path)
    {
        var file = ContentFixture.RepoFile("resources/" + path + ".png");
        // Null lets the caller fail with the missing path in its message instead of an exception
        // from OpenRead.
        if (!File.Exists(file)) return null;
        using var s = File.OpenRead(file);
        var info = ImageInfo.FromStream(s)!.Value;
        return (info.Width, info.Height);
    }

    public static TheoryData<string> PicturePaths()
    {
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        // IsLiteral keeps only const fields, which can be read without an instance; the set merges
        // a constant that is also a scene background.
        foreach (var f in typeof(Style).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetValue(null) is string s && s.StartsWith("Pictures/", StringComparison.Ordinal)) paths.Add(s);
        foreach (var scene in Scenes) paths.Add(Style.BackgroundOf(scene));
        var data = new TheoryData<string>();
        foreach (var p in paths) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(PicturePaths))]
    public void Picture_exists_and_its_border_leaves_a_stretchable_middle(string path)
    {
        var size = Size(path);
        Assert.True(size is not null, $"resources/{path}.png is missing");
        var b = Style.BorderOf(path);   // left, bottom, right, top
        // Strictly less, so at least one pixel stays between the borders: left 10 and right 10
        // need a width of 21.
        Assert.True(b.X + b.Z < size!.Value.W && b.Y + b.W < size.Value.H, $"{path}: border {b} does not fit {size}");
    }

    static readonly string[] Scenes = ["Menu", "Abril", "Elian", "Atuq", "Willakuq", "Nikko", "Yanakuq", "Theater", "Tarpuq", "SyllableBubbles", "gallery"];

    [Fact]
    public void Every_scene_background_fills_the_reference_canvas()
    {
        foreach (var scene in Scenes)
            Assert.Equal(((int)Style.ReferenceWidth, (int)Style.ReferenceHeight), Size(Style.BackgroundOf(scene)));
    }
}
