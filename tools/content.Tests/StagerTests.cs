/*
 * Tests the stager, which writes an output tree where every language is complete, filling gaps
 * from Castilian. Languages_fixture prepares a tree with partly translated content, and each test
 * runs a Stager from it, or from a plain fixture, into an "out" folder inside the fixture, so
 * Dispose removes the output as well. The tests cover texts with their voices, tables merged by
 * key, repeated runs, a check of the result and links that lead outside.
 */
namespace Vorlek.Content.Tests;

public class StagerTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    static ContentFixture Languages_fixture()
    {
        var f = new ContentFixture();
        f.Voice("content/spa/l/words/0.ogg");                 // a stray voice beside the Castilian word list
        f.Text("content/quy/l/words.tesk", "inti|killa");    // translated, with no voices of its own
        f.Text("content/quy/l/extra.tesk", "only quy");
        f.Text("content/spa/l/voices.txt", "words\n");
        f.Text("content/spa/l/.voices.sha", "hash  0\n");
        f.Text("content/syllables.tesk", "ma|me|mi");
        // Replaces the fixture's table with three forms of line: a plain one, one split by a tab
        // with spaces around the value, and one with a second '=' inside the value.
        f.Text("resources/Localization/spa", "empezar=Empezar\nsalir\t Salir \nsiguiente=Sigue = ya\n");
        f.Text("resources/Localization/quy", "salir=Lluqsiy\nsalir=Segundo\n");
        return f;
    }

    [Fact]
    public void Every_language_gets_the_castilian_file_with_its_voices_where_it_has_none()
    {
        using var f = Languages_fixture();
        var output = f.Path_("out");
        new Stager(f.Root, output).Run();
        foreach (var code in Languages.Codes)
        {
            // Only Castilian has this text in the fixture, so in the other languages it can only
            // have come from there.
            Assert.Equal("Hola.|Vamos a leer.", File.ReadAllText(Path.Combine(output, "content", code, "l", "0.tesk")));
            Assert.True(File.Exists(Path.Combine(output, "content", code, "l", "0", "1.ogg")), code);
        }
        Assert.Equal("ma|me|mi", File.ReadAllText(Path.Combine(output, "content", "syllables.tesk")));
        // quy keeps its own text, and never gets the Castilian voices of a file it translated.
        Assert.Equal("inti|killa", File.ReadAllText(Path.Combine(output, "content", "quy", "l", "words.tesk")));
        // The Castilian word list has a voice 0.ogg. Beside the quy text it would speak other
        // words, so not even the folder may appear.
        Assert.False(Directory.Exists(Path.Combine(output, "content", "quy", "l", "words")));
        // shp has no word list of its own and so takes the Castilian text and voice together.
        Assert.True(File.Exists(Path.Combine(output, "content", "shp", "l", "words", "0.ogg")));
        Assert.True(File.Exists(Path.Combine(output, "content", "quy", "l", "extra.tesk")));
        // Filling goes one way, from Castilian to the others; a text found only in quy stays in
        // quy.
        Assert.False(File.Exists(Path.Combine(output, "content", "shp", "l", "extra.tesk")));
        // Generator bookkeeping stays in the repository.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(output, "content"), "*.txt", SearchOption.AllDirectories));
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(output, "content"), ".voices.sha", SearchOption.AllDirectories));
        Assert.True(File.Exists(Path.Combine(output, "resources", "Pictures", "star.png")));
    }

    [Fact]
    public void Translation_tables_are_completed_key_by_key_from_castilian()
    {
        using var f = Languages_fixture();
        var output = f.Path_("out");
        new Stager(f.Root, output).Run();
        // ToDictionary throws on a repeated key, so this also proves that the staged table holds
        // each key once.
        Dictionary<string, string> Table(string code) =>
            Translation.Parse(File.ReadAllText(Path.Combine(output, "resources", "Localization", code))).ToDictionary(e => e.Key, e => e.Value);
        var quy = Table("quy");
        Assert.Equal("Lluqsiy", quy["salir"]);                  // own value wins; its duplicate is dropped
        Assert.Equal("Empezar", quy["empezar"]);
        Assert.Equal("Sigue = ya", quy["siguiente"]);            // '=' inside a value survives the rewrite
        // One key of its own and two filled in from Castilian.
        Assert.Equal(3, quy.Count);
        // cbt has no table at all and still gets one with every Castilian key. The keys are sorted
        // so that their order in the file does not matter.
        Assert.Equal(new[] { "empezar", "salir", "siguiente" }, Table("cbt").Keys.Order());
        Assert.Equal("Salir", Table("spa")["salir"]);
    }

    [Fact]
    public void Second_run_writes_nothing_and_follows_changes_and_deletions()
    {
        using var f = Languages_fixture();
        var output = f.Path_("out");
        new Stager(f.Root, output).Run();
        // A new instance is used for each run, so Written and Removed tell of that run alone.
        var again = new Stager(f.Root, output);
        again.Run();
        Assert.Equal(0, again.Written);
        Assert.Equal(0, again.Removed);

        f.Text("content/quy/l/words.tesk", "inti|killa|quyllur");
        File.Delete(f.Path_("content/quy/l/extra.tesk"));
        var third = new Stager(f.Root, output);
        third.Run();
        // The changed word list is the one file written, and the deleted extra.tesk the one
        // removed; everything else must be left as it is.
        Assert.Equal(1, third.Written);
        Assert.Equal(1, third.Removed);
        Assert.Equal("inti|killa|quyllur", File.ReadAllText(Path.Combine(output, "content", "quy", "l", "words.tesk")));
        Assert.False(File.Exists(Path.Combine(output, "content", "quy", "l", "extra.tesk")));
    }

    [Fact]
    public void Staged_output_passes_the_checker()
    {
        using var f = Languages_fixture();
        f.Text("resources/Localization/quy", "salir=Lluqsiy\n");
        File.Delete(f.Path_("content/quy/l/extra.tesk")); // a text Castilian lacks is a fault of its own
        var output = f.Path_("out");
        new Stager(f.Root, output).Run();
        // The checker is pointed at the output, not at the source tree, so what the stager fills
        // in has to meet the same rules as written content.
        var problems = new Checker(output).Run();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_link_out_of_the_repository_is_not_staged()
    {
        // Creating symbolic links on Windows normally needs special rights, so the test ends there
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var f = new ContentFixture();
        using var outside = new ContentFixture();
        outside.Text("private/notes.tesk", "not for the game");
        // Two kinds of link are tried: one to a single file inside a lesson, and below it one to a
        // whole folder under resources. Both lead to the same notes.tesk in a second fixture.
        File.CreateSymbolicLink(f.Path_("content/spa/l/notes.tesk"), outside.Path_("private/notes.tesk"));
        Directory.CreateSymbolicLink(f.Path_("resources/Private"), outside.Path_("private"));
        var output = f.Path_("out");

        new Stager(f.Root, output).Run();

        // An ordinary file must have been staged, or the empty search below would also pass if the
        // run had written nothing.
        Assert.True(File.Exists(Path.Combine(output, "content", "spa", "l", "words.tesk")));
        Assert.Empty(Directory.EnumerateFiles(output, "notes.tesk", SearchOption.AllDirectories));
    }
}
