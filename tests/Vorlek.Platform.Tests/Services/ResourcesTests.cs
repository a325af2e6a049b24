using System.Text;
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

public class ResourcesTests
{
    sealed class Template { public int Serial; }
    sealed class Clip(string name, int length) { public string Name = name; public int Length = length; }

    static byte[] TinyPng(Color c)
    {
        var p = new Picture(2, 1);
        p.Fill(c);
        return Png.Encode(p);
    }

    [Fact]
    public void Missing_or_refused_resources_are_null_without_exceptions()
    {
        using var dir = new TempFolder();
        dir.File("outside.txt", "secret");
        var root = Path.Combine(dir.Path, "resources");
        Directory.CreateDirectory(root);
        var log = Frames.QuietLog();
        var r = new Resources(root, log) { ClipDecoder = (_, _) => new Clip("x", 1) };

        foreach (var path in new[] { "Sounds/None", "Localization/zzz", "../outside", "/etc/passwd", "a\\b", "C:/x", "" })
        {
            Assert.Null(r.LoadText(path));
            Assert.Null(r.LoadBytes(path));
            Assert.Null(r.LoadPicture(path));
            Assert.Null(r.Load<string>(path));
            Assert.Null(r.Load<Picture>(path));
            Assert.Null(r.Load<Clip>(path));
            Assert.Null(r.Load<Template>(path));
            Assert.Null(r.Load<object>(path));
        }
        Assert.Null(new Resources(Path.Combine(dir.Path, "no-such-folder")).LoadText("x"));
        Assert.Null(new Resources(null).Load<string>("x"));
        Assert.DoesNotContain(log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Texts_are_found_with_or_without_extension_and_lose_only_a_leading_bom()
    {
        using var dir = new TempFolder();
        dir.File("Localization/spa", bytes: [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Hola\t= ¡Hola!\r\n")]);
        dir.File("Notes/a.txt", "a ");
        dir.File("Notes/b.tesk", "b|c\n");
        var r = new Resources(dir.Path);

        Assert.Equal("Hola\t= ¡Hola!\r\n", r.LoadText("Localization/spa"));
        Assert.Equal("a ", r.Load<string>("Notes/a"));
        Assert.Equal("b|c\n", r.LoadText("Notes/b"));
        Assert.Equal(3 + 16, r.LoadBytes("Localization/spa")!.Length);
    }

    [Fact]
    public void Pictures_load_from_png_share_one_instance_and_damaged_ones_are_null()
    {
        using var dir = new TempFolder();
        dir.File("Pictures/book.png", bytes: TinyPng(new Color(1, 0, 0)));
        dir.File("Pictures/broken.png", bytes: [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]);
        var log = Frames.QuietLog();
        var r = new Resources(dir.Path, log);

        var book = r.LoadPicture("Pictures/book");
        Assert.NotNull(book);
        Assert.Equal((2, 1), (book.Width, book.Height));
        Assert.Equal(new Color(1, 0, 0), book.GetPixel(1, 0));
        Assert.Same(book, r.Load<Picture>("Pictures/book"));
        Assert.Same(book, r.Load<object>("Pictures/book"));

        Assert.Null(r.LoadPicture("Pictures/broken"));
        Assert.Contains(log.Recent, l => l.Text.Contains("broken.png"));
    }

    [Fact]
    public void Registered_builders_come_before_files_and_build_afresh_each_time()
    {
        using var dir = new TempFolder();
        dir.File("SpeechBubble.txt", "a file of the same name");
        var log = Frames.QuietLog();
        var r = new Resources(dir.Path, log);
        int built = 0;
        r.Register("SpeechBubble", () => new Template { Serial = ++built });
        r.Register<Template>("Broken", () => throw new InvalidOperationException("bad template"));

        var first = r.Load<Template>("SpeechBubble");
        var second = r.Load<Template>("SpeechBubble");
        Assert.Equal((1, 2), (first!.Serial, second!.Serial));
        Assert.Same(second.GetType(), r.Load<object>("SpeechBubble")!.GetType());
        // Asked for another type, the path falls through to the file.
        Assert.Equal("a file of the same name", r.Load<string>("SpeechBubble"));

        Assert.Null(r.Load<Template>("Broken"));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("Broken"));
    }

    [Fact]
    public void Sounds_go_through_the_pluggable_decoder_by_extension()
    {
        using var dir = new TempFolder();
        dir.File("Sounds/Ok.ogg", bytes: [1, 2, 3]);
        dir.File("Sounds/Win.wav", bytes: [4, 5]);
        dir.File("Sounds/Bad.ogg", bytes: [9]);
        var r = new Resources(dir.Path, Frames.QuietLog());
        Assert.Null(r.Load<Clip>("Sounds/Ok")); // no decoder yet

        r.ClipDecoder = (bytes, name) => bytes[0] == 9 ? throw new InvalidDataException("not vorbis") : new Clip(name, bytes.Length);

        var ok = r.Load<Clip>("Sounds/Ok");
        Assert.Equal(("Sounds/Ok.ogg", 3), (ok!.Name, ok.Length));
        Assert.Equal("Sounds/Win.wav", r.Load<Clip>("Sounds/Win")!.Name);
        Assert.Null(r.Load<Clip>("Sounds/Bad"));
        Assert.Null(r.Load<Template>("Sounds/Ok")); // decoded, but not the type asked for
    }
}
