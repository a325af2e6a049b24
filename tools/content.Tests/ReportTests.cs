namespace Vorlek.Content.Tests;

public class ReportTests
{
    [Fact]
    public void Repository_report_shows_all_six_languages()
    {
        var rows = Coverage.Build(ContentFixture.RepoRoot);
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
    public void Counts_translated_staged_voices_and_keys_per_language_and_lesson()
    {
        using var f = new ContentFixture();
        f.Text("content/quy/l/words.tesk", "inti|killa");
        f.Text("content/quy/l/0.tesk", "Napaykullayki.|Ñawinchasun.");
        f.Voice("content/quy/l/0/0.ogg");
        var rows = Coverage.Build(f.Root);
        var spa = rows.Single(r => r.Code == "spa" && r.Lesson == "l");
        Assert.Equal((3, 0, 2, 2), (spa.Translated, spa.Staged, spa.Voices, spa.VoicesNeeded));
        var quy = rows.Single(r => r.Code == "quy" && r.Lesson == "l");
        Assert.Equal((2, 1, 1, 2), (quy.Translated, quy.Staged, quy.Voices, quy.VoicesNeeded));
        var quyAll = rows.Single(r => r.Code == "quy" && r.Lesson is null);
        Assert.Equal((1, 2), (quyAll.Keys, quyAll.KeysTotal));
        var cbt = rows.Single(r => r.Code == "cbt" && r.Lesson == "l");
        Assert.Equal((0, 3), (cbt.Translated, cbt.Staged));
    }

    [Fact]
    public void Report_command_writes_the_markdown_file()
    {
        using var f = new ContentFixture();
        var md = f.Path_("docs/report.md");
        var (code, output, _) = CheckerTests.Run("report", "--root", f.Root, "--out", md);
        Assert.Equal(0, code);
        Assert.Contains("cbt Shawi", output);
        Assert.Equal(Coverage.Markdown(Coverage.Build(f.Root)), File.ReadAllText(md));
    }
}
