/*
 * Checks the content checker three ways: in process over the real repository, in process over a
 * small temporary tree, and as a child process through its command line. The fixture tree starts
 * valid, so a test changes it first and then calls Check, which reads the folder afresh. Planted
 * holds the single-fault cases and one theory runs them all. Run starts the tool and hands back
 * its exit code and both output streams; the report tests use it too.
 */
using System.Diagnostics;

namespace Vorlek.Content.Tests;

public class CheckerTests
{
    [Fact]
    public void Repository_content_passes()
    {
        // This reads the checked-out repository rather than a fixture, so a fault in shipped
        // content fails here. The count is asserted instead of emptiness so that the failure
        // message can list every problem on its own line.
        var problems = new Checker(ContentFixture.RepoRoot).Run();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Clean_fixture_passes()
    {
        using var f = new ContentFixture();
        // The planted cases depend on this result: they expect exactly one problem, which holds
        // only while the untouched fixture gives none.
        Assert.Empty(f.Check());
    }

    // Each case plants one fault and expects exactly one problem, at this file and line.
    public static TheoryData<string, byte[], string, string> Planted => new()
    {
        { "content/spa/l/a.tesk", [.. "uno\ndos "u8, 0xFF, .. " tres"u8], "content/spa/l/a.tesk:2", "not valid UTF-8" },
        { "content/spa/l/a.tesk", [0xEF, 0xBB, 0xBF, .. "hola"u8], "content/spa/l/a.tesk:1", "byte-order mark" },
        { "content/spa/l/a.tesk", "uno\ndos\ntres\u0007"u8.ToArray(), "content/spa/l/a.tesk:3", "control character U+0007" },
        { "content/spa/l/a.tesk", "uno\u0085"u8.ToArray(), "content/spa/l/a.tesk:1", "control character U+0085" },
        { "content/spa/l/a.tesk", "uno|dos\n"u8.ToArray(), "content/spa/l/a.tesk:1", "ends with a line break" },
        { "content/spa/l/instructions.tesk", "Título|Texto"u8.ToArray(), "content/spa/l/instructions.tesk:1", "needs at least 3 slices" },
        { "content/spa/l/1.tesk", "Hola.\n|\n|Adiós."u8.ToArray(), "content/spa/l/1.tesk:2", "dialog sentence 1 is empty" },
        { "content/spa/l/orderdialog.tesk", "Otra vez.|"u8.ToArray(), "content/spa/l/orderdialog.tesk:1", "dialog sentence 1 is empty" },
        { "content/spa/l/literales.tesk", "¿Qué?|Sí|No|Tal vez|Nunca|¿Y?"u8.ToArray(), "content/spa/l/literales.tesk:1", "the last 1 do not make a whole question" },
        { "content/spa/l/0/1.ogg", "OggS not really"u8.ToArray(), "content/spa/l/0/1.ogg", "not a decodable OGG" },
        { "content/spa/l/words/0.ogg", "x"u8.ToArray(), "content/spa/l/words/0.ogg", "not a decodable OGG" },
        { "resources/Pictures/bad.png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13], "resources/Pictures/bad.png", "not a valid PNG" },
        { "resources/Pictures/gif.png", "GIF89a"u8.ToArray(), "resources/Pictures/gif.png", "bad signature" },
        { "resources/Localization/quy", "salir=Lluqsiy\nsalir=Otra\n"u8.ToArray(), "resources/Localization/quy:2", "appears twice" },
        { "resources/Localization/quy", "salir=Lluqsiy\nempezar\n"u8.ToArray(), "resources/Localization/quy:2", "neither '=' nor a tab" },
        { "resources/Localization/quy", "salri=Lluqsiy\n"u8.ToArray(), "resources/Localization/quy:1", "not in the Castilian table" },
        { "content/xyz/l/a.tesk", "hola"u8.ToArray(), "content/xyz", "not a language code" },
        { "content/spa/l/voices.txt", "falta\n"u8.ToArray(), "content/spa/l/voices.txt", "falta.tesk does not exist" },
        { "tools/pictures.txt", "# list\nstar\nbanana fruit\n"u8.ToArray(), "tools/pictures.txt:3", "fruit.png is missing" },
        { "tools/art/wheel.svg", "<svg/>"u8.ToArray(), "tools/art/wheel.svg", "Pictures/wheel.png is missing" },
    };

    /// <summary>
    /// Lines count from 1. In the first case the bad byte 0xFF comes after one line feed, so the
    /// problem must start with "content/spa/l/a.tesk:2". Cases about a whole file or folder give a
    /// path without a line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Planted))]
    public void Planted_fault_is_reported_with_file_and_line(string rel, byte[] bytes, string where, string message)
    {
        using var f = new ContentFixture();
        // This may add a file or replace one of the fixture's own, as with instructions.tesk, so
        // the rest of the tree stays valid and only the planted fault shows.
        f.Bytes(rel, bytes);
        var p = Assert.Single(f.Check());
        // Only the start is compared, because the text goes on after the position. Math.Min keeps
        // the range inside a shorter string, so a mismatch fails as an assertion and not as an
        // out-of-range exception.
        Assert.Equal(where, p.ToString()[..Math.Min(where.Length, p.ToString().Length)]);
        Assert.Contains(message, p.Message);
    }

    [Fact]
    public void Voice_beyond_the_last_slice_is_reported()
    {
        using var f = new ContentFixture();
        // Voices are numbered from 0. The fixture's 0.tesk has two slices with voices 0 and 1, so
        // a voice named 2 has no slice to speak.
        f.Voice("content/spa/l/0/2.ogg");
        var p = Assert.Single(f.Check());
        Assert.Equal("content/spa/l/0/2.ogg", p.Path);
        Assert.Contains("has 2 slice(s)", p.Message);
    }

    [Fact]
    public void Word_lists_may_have_empty_slices_but_dialogs_listed_in_voices_txt_may_not()
    {
        using var f = new ContentFixture();
        f.Text("content/spa/l/words.tesk", "sol||luna");
        Assert.Empty(f.Check());
        // Listing words here turns the same file into a dialog, where an empty slice is a problem.
        // Slices count from 0: "sol" is 0 and the empty one is 1. The line starting with # is not
        // taken as a name.
        f.Text("content/spa/l/voices.txt", "# spoken by the narrator\nwords\n");
        Assert.Contains("dialog sentence 1 is empty", Assert.Single(f.Check()).Message);
    }

    [Fact]
    public void Command_line_fails_with_file_and_line_and_passes_on_good_content()
    {
        using var f = new ContentFixture();
        var (code, _, _) = Run("check", "--root", f.Root);
        Assert.Equal(0, code);
        f.Bytes("content/spa/l/bad.tesk", [.. "bien\nmal "u8, 0xC3]);
        var (bad, output, errors) = Run("check", "--root", f.Root);
        Assert.Equal(1, bad);
        // Problems go to standard error and the closing count to standard output, so the two
        // streams are checked separately.
        Assert.Contains("content/spa/l/bad.tesk:2: column 5: not valid UTF-8", errors);
        Assert.Contains("1 problem(s)", output);
    }

    [Fact]
    public void Command_line_reports_a_missing_root_without_crashing()
    {
        var (code, _, errors) = Run("check", "--root", Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid()));
        Assert.Equal(1, code);
        Assert.Contains("content: folder missing", errors);
        // Stack trace lines in .NET start with this text, so its absence shows that the missing
        // folder was reported and not thrown as an unhandled exception.
        Assert.DoesNotContain("   at ", errors);
    }

    /// <summary>
    /// Runs the tool with the given arguments and waits for it to end. The built dll must lie
    /// beside the test assembly.
    /// </summary>
    internal static (int Code, string Out, string Err) Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vorlek.Content.dll");
        // The SDK sets DOTNET_HOST_PATH to the host it runs under; without it, dotnet must be on
        // the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        // ArgumentList passes each argument whole, so a temporary path with spaces needs no
        // quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read here. Reading
        // one to its end before the other could deadlock once the child fills the second pipe and
        // blocks.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, outTask.Result, err);
    }
}
