using Vorlek.Platform;
using Vorlek.Platform.Services;

namespace Vorlek;

/// <summary>
/// What the game tells the platform about itself. The app makes its engine with these; the headless
/// test set-ups and the benchmarks use the same, so their engines behave as the game's.
/// </summary>
public static class GamePlatform
{
    public static PlatformOptions Options { get; } = new()
    {
        DataFolderName = "vorlek",
        // Andika covers every letter of the six orthographies; the Debian package is the fallback.
        FontFamily = "Andika",
        FontFolders = [Path.Combine(AppContext.BaseDirectory, "resources", "Fonts"), "/usr/share/fonts/truetype/andika"],
        TextEndings = ["", ".txt", ".tesk"],
        // Content is <language>/<lesson>/…: a lesson asks for its whole folder, file after file.
        ReadAheadFolder = ContentRoot.FoldersAtDepth(2),
        // What a teacher makes in the studio lies over the packaged content, file by file.
        ContentLayer = StudioFolder + "/content",
    };

    /// <summary>The data folder's folder of a teacher's work, laid out like the repository: content/ and resources/Localization/.</summary>
    public const string StudioFolder = "studio";

    /// <summary>The studio's folder in use: the one holding the content's layer; null when the content has none (tests, a temporary data folder).</summary>
    public static string? StudioPath => Game.Content.Layer is { } layer ? Path.GetDirectoryName(layer) : null;

    /// <summary>The studio's translation table of a language, relative to <see cref="StudioPath"/>.</summary>
    public static string StudioTable(string code) => "resources/Localization/" + code;
}
