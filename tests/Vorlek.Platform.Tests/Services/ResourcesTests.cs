/*
 * Checks how Resources turns a path without a file ending into text, bytes, a picture, a sound or
 * a built object. Each test fills a TempFolder, opens a Resources on it and compares what the
 * typed and the generic loaders return. Failures come back as null, so the tests also read the
 * quiet log to see what was reported. Registered builders are asked before files, and the
 * requested type decides whether a builder's product fits.
 */
using System.Text;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;
using Vorlek.Platform.Tests.Audio;

namespace Vorlek.Platform.Tests.Services;

public class ResourcesTests
{
    sealed class Template { public int Serial; }

    /// <summary>
    /// Encodes with the real codec, so the picture tests here depend on Png.Encode as well as on
    /// Resources.
    /// </summary>
    static byte[] TinyPng(Color c)
    {
        var p = new Picture(2, 1);
        p.Fill(c);
        return Png.Encode(p);
    }

    [Fact]
    public void Missing_or_refused_resources_are_null_and_only_pictures_and_sounds_are_errors_once_each()
    {
        using var dir = new TempFolder();
        // This file really exists one level above the root, so "../outside" would find it if the
        // loader followed the dots.
        dir.File("outside.txt", "secret");
        var root = Path.Combine(dir.Path, "resources");
        Directory.CreateDirectory(root);
        var log = Frames.QuietLog();
        var r = new Resources(root, log);
        // One path that is merely absent, then a parent step, an absolute path, a backslash, a
        // drive letter and the empty path. They must all behave alike.
        string[] paths = ["Pictures/bok", "../outside", "/etc/passwd", "a\\b", "C:/x", ""];

        // The second round repeats each request, so a report that is not remembered would show up
        // as extra error lines.
        for (int round = 0; round < 2; round++)
            foreach (var path in paths)
            {
                Assert.Null(r.LoadText(path));
                Assert.Null(r.LoadBytes(path));
                Assert.Null(r.LoadPicture(path));
                Assert.Null(r.LoadClip(path));
                Assert.Null(r.Load<string>(path));
                Assert.Null(r.Load<Picture>(path));
                Assert.Null(r.Load<AudioClip>(path));
                Assert.Null(r.Load<Template>(path));
                Assert.Null(r.Load<object>(path));
                Assert.Null(r.FindPicture(path));
                Assert.Null(r.FindClip(path));
            }
        // A root that does not exist, or is null, must act as an empty one and not throw.
        Assert.Null(new Resources(Path.Combine(dir.Path, "no-such-folder")).LoadText("x"));
        Assert.Null(new Resources(null).Load<string>("x"));

        // A scene asking for an absent picture or sound is at fault: one line each, naming the path,
        // however often it asks; texts and optional lookups may be absent without a word.
        var errors = log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        // Six paths with one picture line and one sound line each make 12, although every path is
        // asked for through several loaders and twice over.
        Assert.Equal(paths.Length * 2, errors.Length);
        foreach (var path in paths)
        {
            Assert.Single(errors, e => e.StartsWith($"resources: no picture \"{path}\"", StringComparison.Ordinal));
            Assert.Single(errors, e => e.StartsWith($"resources: no sound \"{path}\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Texts_are_tried_with_the_given_endings_in_order_and_lose_only_a_leading_bom()
    {
        using var dir = new TempFolder();
        // The file has no ending at all, which is why the list below includes the empty one. Its
        // first three bytes are the UTF-8 byte order mark.
        dir.File("Localization/spa", bytes: [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Hola\t= ¡Hola!\r\n")]);
        dir.File("Notes/a.txt", "a ");
        dir.File("Notes/b.tesk", "b|c\n");
        // Both b files match the name, so the order of the endings decides: .tesk is tried before
        // .txt.
        dir.File("Notes/b.txt", "not this one");
        var r = new Resources(dir.Path, textEndings: ["", ".tesk", ".txt"]);

        Assert.Equal("Hola\t= ¡Hola!\r\n", r.LoadText("Localization/spa"));
        Assert.Equal("a ", r.Load<string>("Notes/a"));
        Assert.Equal("b|c\n", r.LoadText("Notes/b"));
        // Raw bytes keep the mark: 3 for it and 16 for the text, in which the inverted exclamation
        // mark takes two bytes.
        Assert.Equal(3 + 16, r.LoadBytes("Localization/spa")!.Length);
        // Written after r was made, so r must look at the folder when asked and not rely on a
        // listing taken at the start.
        dir.File("Notes/c.tesk", "c");
        Assert.Equal("c", r.LoadText("Notes/c"));
        Assert.Null(new Resources(dir.Path).LoadText("Notes/c")); // an ending nobody gave is not guessed
        Assert.Equal("not this one", new Resources(dir.Path).LoadText("Notes/b"));
    }

    [Fact]
    public void Pictures_load_from_png_share_one_instance_and_damaged_ones_are_null()
    {
        using var dir = new TempFolder();
        dir.File("Pictures/book.png", bytes: TinyPng(new Color(1, 0, 0)));
        // A correct signature followed by rubbish gets past a check of the first bytes and has to
        // fail in the decoding itself.
        dir.File("Pictures/broken.png", bytes: [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]);
        var log = Frames.QuietLog();
        var r = new Resources(dir.Path, log);

        var book = r.LoadPicture("Pictures/book");
        Assert.NotNull(book);
        Assert.Equal((2, 1), (book.Width, book.Height));
        Assert.Equal(new Color(1, 0, 0), book.GetPixel(1, 0));
        // Callers share this instance, so a change to its pixels is seen by everyone who loaded
        // the same path.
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
        // Counts the builder's runs, so the serials 1 and 2 prove that the second load did not
        // reuse the first object.
        int built = 0;
        r.Register("SpeechBubble", () => new Template { Serial = ++built });
        r.Register<Template>("Broken", () => throw new InvalidOperationException("bad template"));

        var first = r.Load<Template>("SpeechBubble");
        var second = r.Load<Template>("SpeechBubble");
        Assert.Equal((1, 2), (first!.Serial, second!.Serial));
        // Any product fits object, so the builder wins over the text file of the same name.
        Assert.Same(second.GetType(), r.Load<object>("SpeechBubble")!.GetType());
        // Asked for another type, the path falls through to the file.
        Assert.Equal("a file of the same name", r.Load<string>("SpeechBubble"));

        // An exception in a builder ends as null and an error line. It does not reach the caller.
        Assert.Null(r.Load<Template>("Broken"));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("Broken"));
    }

    [Fact]
    public void Sounds_decode_by_extension_and_a_replaced_decoder_takes_over()
    {
        using var dir = new TempFolder();
        dir.File("Sounds/Ok.ogg", bytes: OggFixture.Bytes);
        dir.File("Sounds/Win.wav", bytes: AudioClipTests.Wav16([0.1f, 0.2f, 0.3f], 1, 8000));
        dir.File("Sounds/Bad.ogg", bytes: [9]);
        var log = Frames.QuietLog();
        var r = new Resources(dir.Path, log);

        var ok = r.LoadClip("Sounds/Ok");
        // The clip is named after the path that was asked for, without the file ending.
        Assert.Equal(("Sounds/Ok", OggFixture.Frames, OggFixture.Rate), (ok!.Name, ok.Frames, ok.Frequency));
        Assert.Equal(("Sounds/Win", 3), (r.Load<AudioClip>("Sounds/Win")!.Name, r.LoadClip("Sounds/Win")!.Frames));
        Assert.Null(r.LoadClip("Sounds/Bad"));
        Assert.Contains(log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("Sounds/Bad.ogg"));
        Assert.Null(r.Load<Template>("Sounds/Ok")); // a sound, but not the type asked for

        // This decoder accepts just the data the default one refused and throws for the rest, so
        // the two results must swap.
        r.ClipDecoder = (bytes, name) => bytes[0] == 9 ? AudioClip.Create(name, 1, 1, 8000) : throw new InvalidDataException("not vorbis");
        // The decoder is handed the name with its ending, and the clip keeps whatever name the
        // decoder gives it. The earlier failure must not have been remembered.
        Assert.Equal("Sounds/Bad.ogg", r.LoadClip("Sounds/Bad")!.Name);
        // This sound loaded before, so a success under the old decoder must not outlive the
        // replacement either.
        Assert.Null(r.LoadClip("Sounds/Ok"));
        Assert.Contains(log.Recent, l => l.Text.Contains("not vorbis"));
    }
}
