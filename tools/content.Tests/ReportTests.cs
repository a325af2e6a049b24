/*
 * Tests the coverage report, which counts how much of the content each language has.
 * Coverage.Build gives one row per language and lesson, plus a row with a null Lesson for the
 * language as a whole, and Markdown and Text render those rows. The tests check the counts on
 * small trees, on a layer laid over a base, and through the report command, whose file must equal
 * what Markdown gives in process.
 */
namespace Vorlek.Content.Tests;

public class ReportTests
{
    [Fact]
    public void Repository_report_shows_all_six_languages()
    {
        var rows = Coverage.Build(ContentFixture.RepoRoot);
        // Compares the sequence, so each language must have exactly one whole-language row, in the
        // order of Languages.Codes.
        Assert.Equal(Languages.Codes, rows.Where(r => r.Lesson is null).Select(r => r.Code));
        var md = Coverage.Markdown(rows);
        var text = Coverage.Text(rows);
        foreach (var code in Languages.Codes)
        {
            Assert.Contains($"**{code} {Languages.Names[code]}**", md);
            Assert.Contains($"{code} {Languages.Names[code]}", text);
        }
    }

    [Fact]
    public void Counts_files_sentences_voices_and_keys_per_language_and_lesson()
    {
        using var f = new ContentFixture();
        f.Text("content/quy/l/words.tesk", "inti|killa");
        f.Text("content/quy/l/0.tesk", "Napaykullayki.|Vamos a leer.");          // its second sentence is still Castilian
        f.Voice("content/quy/l/0/0.ogg");
        f.Voice("content/quy/l/0/1.ogg");                                        // a voice of an untranslated sentence counts for nothing
        f.Text("content/quy/l/instructions.tesk", "Título|Texto|Materiales");    // the same as Castilian: staged
        var rows = Coverage.Build(f.Root);
        var spa = rows.Single(r => r.Code == "spa" && r.Lesson == "l");
        // Castilian is the measure for the others: three files with 2, 2 and 3 slices make 7
        // sentences. Only the two of 0.tesk count towards voices.
        Assert.Equal((3, 0, 7, 7, 2, 2), (spa.Files, spa.Staged, spa.Sentences, spa.SentencesTotal, spa.Voices, spa.VoicesTotal));
        var quy = rows.Single(r => r.Code == "quy" && r.Lesson == "l");
        // Two sentences from words.tesk and one from 0.tesk make 3. Of the two voices only the
        // first belongs to a translated sentence, and instructions.tesk is the one staged file.
        Assert.Equal((2, 1, 3, 7, 1, 2), (quy.Files, quy.Staged, quy.Sentences, quy.SentencesTotal, quy.Voices, quy.VoicesTotal));
        var quyAll = rows.Single(r => r.Code == "quy" && r.Lesson is null);
        Assert.Equal((1, 2), (quyAll.Keys, quyAll.KeysTotal));
        var cbt = rows.Single(r => r.Code == "cbt" && r.Lesson == "l");
        // With no files of its own, cbt has all three counted as staged.
        Assert.Equal((0, 3, 0), (cbt.Files, cbt.Staged, cbt.Sentences));
    }

    [Fact]
    public void A_layer_counts_over_the_files_and_its_texts_speak_only_with_their_own_voices()
    {
        using var f = new ContentFixture();
        f.Text("content/quy/l/0.tesk", "Napaykullayki.|Ñawinchasun.");
        f.Voice("content/quy/l/0/0.ogg");
        f.Voice("content/quy/l/0/1.ogg");
        f.Text("studio/content/quy/l/0.tesk", "Napaykullayki!|Ñawinchasunchik.");
        f.Wav("studio/content/quy/l/0/1.wav");
        f.Text("studio/resources/Localization/quy", "empezar=Qallariy\n");
        // The first argument lies over the second: where both hold a file, the studio text is the
        // one counted.
        var view = new LayeredContent(FolderContent.OfRoot(f.Path_("studio")), FolderContent.OfRoot(f.Root));
        var quy = Coverage.Build(view).Single(r => r.Code == "quy" && r.Lesson == "l");
        // The base has voices 0 and 1, but they speak the base text. The studio text has only its
        // own 1.wav, so one voice of two counts.
        Assert.Equal((1, 2, 1, 2), (quy.Files, quy.Sentences, quy.Voices, quy.VoicesTotal));
        // Tables add up by key: salir from the base and empezar from the studio make 2 of 2.
        Assert.Equal((2, 2), Coverage.Build(view).Where(r => r.Code == "quy" && r.Lesson is null).Select(r => (r.Keys, r.KeysTotal)).Single());

        var md = f.Path_("report.md");
        var (code, output, _) = CheckerTests.Run("report", "--root", f.Root, "--layer", f.Path_("studio"), "--out", md);
        Assert.Equal(0, code);
        Assert.Equal(Coverage.Markdown(Coverage.Build(view)), File.ReadAllText(md));
        Assert.Contains("quy Southern Quechua", output);
    }

    [Fact]
    public void Report_command_writes_the_markdown_file()
    {
        using var f = new ContentFixture();
        // The fixture has no docs folder, so the command has to create it.
        var md = f.Path_("docs/report.md");
        var (code, output, _) = CheckerTests.Run("report", "--root", f.Root, "--out", md);
        Assert.Equal(0, code);
        Assert.Contains("cbt Shawi", output);
        Assert.Equal(Coverage.Markdown(Coverage.Build(f.Root)), File.ReadAllText(md));
    }
}
