/*
 * Pins down the text formats through Translation and Tesk: where a table line is cut, how lines
 * are counted, which names are dialogs and how slices are split. The cases work on strings in
 * memory and touch no content folder.
 */
namespace Vorlek.Content.Tests;

public class TextsTests
{
    [Theory]
    [InlineData("clave\tvalor = con igual", "clave", "valor = con igual")]
    [InlineData("  clave  =  valor  ", "clave", "valor")]
    [InlineData("a=b\tc", "a", "b\tc")]
    [InlineData("=sin clave", "", "sin clave")]
    public void Translation_line_is_cut_at_the_first_tab_or_equals(string line, string key, string value)
    {
        var e = Assert.Single(Translation.Parse(line));
        Assert.Equal((key, value), (e.Key, e.Value));
        // Writing the entry and parsing it again must give the same pair, even with an equals sign
        // or a tab inside the value.
        var back = Assert.Single(Translation.Parse(Translation.Write([e])));
        Assert.Equal((key, value), (back.Key, back.Value));
    }

    [Fact]
    public void Translation_lines_end_in_any_of_three_ways_and_lines_without_separator_are_skipped()
    {
        var ignored = new List<int>();
        var entries = Translation.Parse("a=1\r\nb=2\n\rsolo\n\nc=3", ignored);
        Assert.Equal(new[] { "a", "b", "c" }, entries.Select(e => e.Key));
        Assert.Equal(new[] { 3 }, ignored);
        Assert.Equal(5, entries[2].Line);
    }

    [Theory]
    [InlineData("deliverydialog", true)]
    [InlineData("0", true)]
    [InlineData("12", true)]
    [InlineData("welcome", true)]   // listed in voices.txt
    [InlineData("words", false)]
    [InlineData("dialogs", false)]
    [InlineData("", false)]
    public void Dialog_files_are_named_so_or_listed(string name, bool dialog) =>
        Assert.Equal(dialog, Tesk.IsDialog(name, new HashSet<string> { "welcome" }));

    /// <summary>
    /// A text with n bars has n + 1 slices, so an empty slice still keeps its number.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("a", 1)]
    [InlineData("a||b", 3)]
    [InlineData("a|b|", 3)]
    public void Slices_keep_empty_ones(string text, int count) => Assert.Equal(count, Tesk.Slices(text).Length);
}
