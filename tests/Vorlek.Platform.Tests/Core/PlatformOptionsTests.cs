/*
 * Runs the same steps on two engines over one temporary folder, first with the neutral options and
 * then with options derived from the test setup. The flag paired with each option set says whether
 * font, glyphs, text lookup and read-ahead should work. The storage folder name must follow the
 * options in both passes.
 */
using Vorlek.Platform.Services;
using Vorlek.Platform.Tests.Services;
using Vorlek.Platform.Tests.Text;
using Vorlek.Platform.Ui;

namespace Vorlek.Platform.Tests.Core;

public class PlatformOptionsTests
{
    [FontFact]
    public void An_engine_knows_only_what_its_options_tell_it()
    {
        using var dir = new TempFolder();
        dir.File("content/quy/elian/a.tesk", "a");
        dir.File("content/quy/elian/b.tesk", "b");
        // The lookup below asks for "quy/elian/a" without an ending, so it finds a.tesk only when
        // ".tesk" is listed here.
        var told = TestSetup.Options with { DataFolderName = "lector", TextEndings = ["", ".tesk"] };

        foreach (var (options, knows) in new[] { (PlatformOptions.Neutral, false), (told, true) })
        {
            var engine = new Engine(Frames.QuietLog(), options);
            engine.Resources = new Resources(Path.Combine(dir.Path, "content"), engine.Log, options.TextEndings);
            var label = new Node("label", ui: true).Add<TextLabel>();
            label.Text = "ñandú";
            label.Rect!.SizeDelta = new(400, 100);

            Assert.Equal(knows, engine.DefaultFont != null);
            Assert.Equal(knows, label.Layout().Glyphs.Count > 0);
            Assert.Equal(knows ? "a" : null, engine.Resources.LoadText("quy/elian/a"));
            Assert.StartsWith(options.DataFolderName + "-", Path.GetFileName(engine.Storage.Folder), StringComparison.Ordinal);

            string root = Path.Combine(dir.Path, "content");
            using var content = new ContentRoot(root, engine.MainThread, engine.Log, readAheadFolder: options.ReadAheadFolder);
            content.FrameBudget = TimeSpan.FromSeconds(2);
            var first = content.ReadText("quy/elian/a.tesk");
            Frames.PumpUntil(engine.MainThread, () => first.IsDone);
            // Asking for a.tesk should bring in b.tesk too, making 2. The neutral pass expects a
            // timeout, hence its short 50 ms wait.
            Assert.Equal(knows, SpinWait.SpinUntil(() => content.ReadAheadCount == 2, knows ? 5000 : 50));
        }
    }
}
