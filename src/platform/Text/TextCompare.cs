using System.Globalization;
using System.Text;

namespace Vorlek.Platform.Text;

/// <summary>Comparisons of words as a reader sees them: by the rules of the current culture, with accents and
/// other marks set aside when asked (a child who types "fotosintesis" has found "fotosíntesis").</summary>
public static class TextCompare
{
    /// <summary>The text in lower case by the current culture's rules; empty for none.</summary>
    public static string Lower(string? text) => (text ?? "").ToLower(CultureInfo.CurrentCulture);

    /// <summary>Whether the two texts are the same under the current culture's comparison when non-spacing marks
    /// (accents, diaeresis, tilde) are ignored. Letter case still counts: lower both first to ignore it.</summary>
    public static bool SameIgnoringMarks(string? a, string? b)
    {
        a ??= "";
        b ??= "";
        var culture = CultureInfo.CurrentCulture;
        try
        {
            return culture.CompareInfo.Compare(a, b, CompareOptions.IgnoreNonSpace) == 0;
        }
        catch (PlatformNotSupportedException)
        {
            // Without culture data (invariant globalization) the marks are taken off by hand.
            return string.Equals(WithoutMarks(a), WithoutMarks(b), StringComparison.Ordinal);
        }
    }

    /// <summary>The text with every non-spacing mark removed (after canonical decomposition), recomposed.</summary>
    public static string WithoutMarks(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark) kept.Append(c);
        return kept.ToString().Normalize(NormalizationForm.FormC);
    }
}
