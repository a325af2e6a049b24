/*
 * Builds a throwaway content tree for the tests and removes it on Dispose. The constructor writes
 * a tree the checker accepts, and tests then add, replace or break files by paths relative to
 * Root. Text, Wav, Voice and Copy all end in Bytes, which creates the folders needed. Sounds and
 * the picture come from the real repository, so the tests must run from somewhere beneath it.
 */
namespace Vorlek.Content.Tests;

/// <summary>A small content tree in a temporary folder; real sounds and a real picture are copied from the repository.</summary>
sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps tests that run at the same time out of each other's files.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "vorlek-content-" + Guid.NewGuid().ToString("N"));

    public static string RepoRoot { get; } = FindRepo();

    /// <summary>
    /// Walks up from the folder of the test binaries until one holds Vorlek.sln, and throws if the
    /// drive's root is passed without finding it.
    /// </summary>
    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vorlek.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    public static string RepoFile(string rel) => Path.Combine(RepoRoot, rel);

    /// <summary>A valid tree: one Castilian lesson with a dialog and its voices, a word list, the effect sounds, a picture and two tables.</summary>
    public ContentFixture()
    {
        Text("content/spa/l/0.tesk", "Hola.|Vamos a leer.");
        Voice("content/spa/l/0/0.ogg"); Voice("content/spa/l/0/1.ogg");
        Text("content/spa/l/words.tesk", "sol|luna");
        Text("content/spa/l/instructions.tesk", "Título|Texto|Materiales");
        foreach (var s in new[] { "Ok", "Kk", "Win", "Lose", "Click" }) Voice($"resources/Sounds/{s}.ogg");
        Copy("resources/Pictures/star.png", "resources/Pictures/star.png");
        Text("resources/Localization/spa", "empezar=Empezar\nsalir=Salir\n");
        Text("resources/Localization/quy", "salir=Lluqsiy\n");
    }

    public string Path_(string rel) => Path.Combine(Root, rel);

    /// <summary>
    /// The encoder is told to write no byte-order mark, because the checker reports one as a
    /// problem.
    /// </summary>
    public void Text(string rel, string text) => Bytes(rel, new System.Text.UTF8Encoding(false).GetBytes(text));

    public void Bytes(string rel, byte[] bytes)
    {
        var p = Path_(rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, bytes);
    }

    public void Voice(string rel) => Copy("resources/Sounds/Click.ogg", rel);

    /// <summary>A short 16-bit mono WAV of a rising tone.</summary>
    public void Wav(string rel) => Bytes(rel, WavBytes(0.1f));

    /// <summary>
    /// Builds the file by hand: a 44-byte header, then two bytes per frame. For 0.1 seconds that is
    /// 2205 frames, 4410 data bytes and 4454 bytes in all.
    /// </summary>
    public static byte[] WavBytes(float seconds)
    {
        int frames = (int)(22050 * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out the first 8 bytes of the file, hence 36 plus the data.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        // The casts decide the field width: BinaryWriter writes two bytes for a short and four for
        // an int.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(22050 * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.05) * 12000));
        w.Flush();
        return ms.ToArray();
    }

    public void Copy(string repoRel, string rel) => Bytes(rel, File.ReadAllBytes(RepoFile(repoRel)));

    public string Read(string rel) => File.ReadAllText(Path_(rel));

    public IReadOnlyList<Problem> Check() => new Checker(Root).Run();

    /// <summary>
    /// A failed clean-up, for instance a file still in use, must not fail a test that has passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}
