namespace Vorlek.Platform;

/// <summary>
/// What the platform needs to know about the program it runs, given once when the engine is made:
/// the name of its data folder, the font family its interface draws with, the endings its text
/// resources may have, which content files are read ahead together and where the user's own content
/// lies. The defaults know no program: no font, plain text files only, no read-ahead, no layer.
/// </summary>
public sealed record PlatformOptions
{
    public static PlatformOptions Neutral { get; } = new();

    /// <summary>The data folder's name under the user's data home, and the prefix of temporary folders.</summary>
    public string DataFolderName { get; init; } = "platform";

    /// <summary>The font family files are named after ("Family-Regular.ttf", "Family-Bold.ttf", …); null for none.</summary>
    public string? FontFamily { get; init; }

    /// <summary>Folders searched for the family's files, in order.</summary>
    public IReadOnlyList<string> FontFolders { get; init; } = [Path.Combine(AppContext.BaseDirectory, "resources", "Fonts")];

    /// <summary>Endings tried, in order, after a text resource's path ("" is the path as given).</summary>
    public IReadOnlyList<string> TextEndings { get; init; } = ["", ".txt"];

    /// <summary>
    /// The folder read ahead with a content file (its '/'-terminated prefix), or null when the file is
    /// read alone. Null: nothing is read ahead.
    /// </summary>
    public Func<string, string?>? ReadAheadFolder { get; init; }

    /// <summary>
    /// A folder of the data folder (relative, '/'-separated) that lies over the content file by file, or
    /// null for none. The engine's own content root uses it once the data folder is set.
    /// </summary>
    public string? ContentLayer { get; init; }
}
