/*
 * Finds the font folder once, loads the family from it on first use, and turns font tests into
 * skipped ones where there is none. Folder is settled first and the other members build on it; the
 * two attributes ask Available in their constructors, before a test body can touch the font.
 */
using Vorlek.Platform.Text;

namespace Vorlek.Platform.Tests.Text;

/// <summary>Andika from the repository's resources, else from the machine's fonts-sil-andika package.</summary>
static class TestFonts
{
    static readonly Lazy<string?> Folder = new(() =>
    {
        // Climbs from the build output to the folder holding the solution. That folder settles the
        // matter: without the font there, the search goes to the package and climbs no further.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "resources", "Fonts");
            if (File.Exists(Path.Combine(dir.FullName, "Vorlek.sln")))
                return File.Exists(Path.Combine(fonts, "Andika-Regular.ttf")) ? fonts : FromPackage();
        }
        return FromPackage();
        static string? FromPackage() => File.Exists("/usr/share/fonts/truetype/andika/Andika-Regular.ttf") ? "/usr/share/fonts/truetype/andika" : null;
    });

    /// <summary>
    /// One Font shared by the tests, so a test must not dispose it; those that dispose load their
    /// own faces.
    /// </summary>
    static readonly Lazy<Font?> Family = new(() => Folder.Value == null ? null : Font.LoadFamily(Folder.Value, "Andika"));

    public const string Missing = "Andika not found: install fonts-sil-andika or add resources/Fonts/Andika-*.ttf";
    public static bool Available => Folder.Value != null;
    public static IReadOnlyList<string> Folders => Folder.Value == null ? [] : [Folder.Value];
    public static Font Andika => Family.Value ?? throw new InvalidOperationException(Missing);
    /// <summary>
    /// Needs a folder, so call it from tests marked FontFact or FontTheory.
    /// </summary>
    public static string FacePath(string face) => Path.Combine(Folder.Value!, $"Andika-{face}.ttf");
}

/// <summary>A fact that is skipped, with the reason shown, where the font is absent.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute() { if (!TestFonts.Available) Skip = TestFonts.Missing; }
}

/// <summary>
/// The same skip for tests with data rows.
/// </summary>
public sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute() { if (!TestFonts.Available) Skip = TestFonts.Missing; }
}
