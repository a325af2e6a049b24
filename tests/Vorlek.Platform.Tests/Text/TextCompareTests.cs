/*
 * Checks the comparison of typed words with expected ones: accents and other marks are ignored,
 * while case, spaces and missing letters count. Lower-casing is a separate step that follows the
 * current culture, so the tests switch culture and put it back afterwards.
 */
using System.Globalization;
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Tests.Text;

public class TextCompareTests
{
    [Theory]
    [InlineData("fotosíntesis", "fotosíntesis", true)]
    [InlineData("fotosintesis", "fotosíntesis", true)]      // typed without its accent
    [InlineData("fotosi\u0301ntesis", "fotosíntesis", true)] // the accent typed as a separate mark
    [InlineData("pingüino", "pinguino", true)]
    [InlineData("fotosintesi", "fotosíntesis", false)]
    [InlineData("fotosíntesis ", "fotosíntesis", false)]
    [InlineData("Fotosíntesis", "fotosíntesis", false)]     // case counts: lower both first
    [InlineData("", "fotosíntesis", false)]
    public void WordsAreTheSameWhatEverTheirMarks(string typed, string expected, bool same)
    {
        // The empty name is the invariant culture; the answer must be the same under both.
        foreach (var culture in new[] { "es-PE", "" })
        {
            var was = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            try
            {
                Assert.Equal(same, TextCompare.SameIgnoringMarks(typed, expected));
                // Comparing the stripped forms must give the same verdict as the direct
                // comparison.
                Assert.Equal(same, TextCompare.WithoutMarks(typed) == TextCompare.WithoutMarks(expected));
            }
            finally { CultureInfo.CurrentCulture = was; }
        }
    }

    [Fact]
    public void LowerCaseFollowsTheCurrentCulture()
    {
        var was = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("es-PE");
            Assert.Equal("fotosíntesis", TextCompare.Lower("FOTOSÍNTESIS"));
            Assert.Equal("", TextCompare.Lower(null));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            Assert.Equal("ıi", TextCompare.Lower("Iİ"));
        }
        finally { CultureInfo.CurrentCulture = was; }
    }
}
