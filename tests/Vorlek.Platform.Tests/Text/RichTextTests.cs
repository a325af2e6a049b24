/*
 * Checks the markup parser through a compact notation: Describe parses a string and writes its
 * runs as one line, which the rows compare. Tags that are unknown, unpaired or carry a bad value
 * must come back as ordinary text, and Strip must agree with that. Runs also carry their place in
 * the marked-up string, which lets later steps refer back to it.
 */
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Tests.Text;

public class RichTextTests
{
    // Each run as "style:text" (style = b, i, colour as #RRGGBBAA, sN), runs joined by '|'.
    static string Describe(string markup) => string.Join("|", RichText.Parse(markup).Select(r =>
    {
        // The parts come in a fixed order whatever the nesting, so bold, italic and blue give
        // "bi#0000FFFF". A null colour or a size of 0 means no tag set it, and adds nothing.
        var style = (r.Bold ? "b" : "") + (r.Italic ? "i" : "") + (r.Color?.ToHex() ?? "") + (r.Size > 0 ? $"s{r.Size}" : "");
        return style.Length == 0 ? r.Text : style + ":" + r.Text;
    }));

    /// <summary>
    /// Short colours double each digit, so #f008 becomes FF000088. When tags cross, as in the last
    /// row, the first closing tag wins: &lt;/b&gt; pairs with &lt;b&gt;, and the &lt;i&gt; inside
    /// and the &lt;/i&gt; outside both stay as text.
    /// </summary>
    [Theory]
    [InlineData("hola", "hola")]
    [InlineData("", "")]
    [InlineData("<b>hola</b>", "b:hola")]
    [InlineData("a<i>b</i>c", "a|i:b|c")]
    [InlineData("<color=#f00>x</color>", "#FF0000FF:x")]
    [InlineData("<color=#f008>x</color>", "#FF000088:x")]
    [InlineData("<color=#66d333>x</color>", "#66D333FF:x")]
    [InlineData("<color=#3E201080>x</color>", "#3E201080:x")]
    [InlineData("<color=#fff0>x</color>", "#FFFFFF00:x")]
    [InlineData("<color=red>x</color>", "#FF0000FF:x")]
    [InlineData("<COLOR=LightBlue>X</COLOR>", "#ADD8E6FF:X")]
    [InlineData("<color=\"grey\">x</color>", "#808080FF:x")]
    [InlineData("<size=20>x</size>", "s20:x")]
    [InlineData("<b><color=#00f>a<i>b</i></color>c</b>", "b#0000FFFF:a|bi#0000FFFF:b|b:c")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "#FF0000FF:a|#0000FFFF:b|#FF0000FF:c")]
    [InlineData("<u>x</u>", "<u>x</u>")]
    [InlineData("<b>x", "<b>x")]
    [InlineData("x</b>", "x</b>")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>")]
    [InlineData("<color=rojo>x</color>", "<color=rojo>x</color>")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>")]
    [InlineData("<b=1>x</b>", "<b=1>x</b>")]
    [InlineData("a < b <b>c</b>", "a < b |b:c")]
    [InlineData("2 > 1 <b", "2 > 1 <b")]
    [InlineData("<b>a<i>b</b>c</i>", "b:a<i>b|c</i>")]
    public void Parses_tags_and_keeps_everything_else_as_text(string markup, string expected) =>
        Assert.Equal(expected, Describe(markup));

    /// <summary>
    /// Transparent text counts as visible here: what goes is the tags, not the words they hide.
    /// </summary>
    [Theory]
    [InlineData("El <color=#fff0>perro</color> ladra", "El perro ladra")]
    [InlineData("<b>Hola</b> <i>mundo</i>", "Hola mundo")]
    [InlineData("<u>x</u> <b>y", "<u>x</u> <b>y")]
    [InlineData("sin etiquetas", "sin etiquetas")]
    public void Strip_gives_the_visible_text(string markup, string expected) => Assert.Equal(expected, RichText.Strip(markup));

    [Fact]
    public void Runs_point_back_into_the_marked_up_string()
    {
        // The runs "a", "bc" and "d" start at 0, 4 and 10, counted with the tags included.
        const string s = "a<b>bc</b>d";
        foreach (var run in RichText.Parse(s))
            Assert.Equal(run.Text, s.Substring(run.SourceStart, run.Text.Length));
    }
}
