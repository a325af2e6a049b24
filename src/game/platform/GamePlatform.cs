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
    };
}
