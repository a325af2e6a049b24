namespace Vorlek.Platform.Services;

/// <summary>
/// The folder the game keeps its settings, credentials, log and the learner's files in, checked before
/// anything is written there. A folder that cannot be used (a file of that name, a folder that cannot be
/// created, written or read) never stops the game: it says so in one line and plays with a temporary
/// folder of its own, which is removed when the game ends, so nothing is kept. The folder is private to
/// the user (0700 on Unix) and so is every file the game writes in it (0600); an older folder or file with
/// wider modes is narrowed, with a log line.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LogFileName = "vorlek.log";

    const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;

    // What the game itself puts in its folder: only a folder holding one of these (or nothing) is narrowed.
    static readonly string[] OwnNames = ["settings.json", CredentialStore.KeyFileName, CredentialStore.DataFileName, LogFileName, "accounts", "studio"];

    /// <summary>The folder in use: the one asked for, or the temporary one.</summary>
    public string Path { get; }

    /// <summary>True when the asked folder could not be used: what is kept here is gone when the game ends.</summary>
    public bool Temporary { get; }

    /// <summary>What is wrong with the asked folder; null when it is in use.</summary>
    public string? Problem { get; }

    DataFolder(string path, bool temporary, string? problem)
    {
        Path = path;
        Temporary = temporary;
        Problem = problem;
    }

    /// <summary>
    /// Checks <paramref name="folder"/> (creating it when missing) and points <paramref name="log"/>'s file at
    /// it. Null only when not even a temporary folder can be made (an error line says so).
    /// </summary>
    public static DataFolder? Open(string folder, Log log)
    {
        string full = System.IO.Path.GetFullPath(folder);
        string? problem = Check(full);
        if (problem == null)
        {
            log.SetFile(System.IO.Path.Combine(full, LogFileName));
            Narrow(full, log);
            return new DataFolder(full, false, null);
        }
        try
        {
            // Made user-only by the runtime on Unix.
            string temp = Directory.CreateTempSubdirectory("vorlek-").FullName;
            log.Warn($"data folder: {full} cannot be used ({problem}); playing with a temporary folder: nothing will be kept");
            return new DataFolder(temp, true, problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"data folder: {full} cannot be used ({problem}) and no temporary folder can be made ({e.Message})");
            return null;
        }
    }

    /// <summary>Why the folder cannot hold the game's files, or null when it can.</summary>
    internal static string? Check(string full)
    {
        if (File.Exists(full)) return "it is a file, not a folder";
        try { PrivateFiles.EnsureFolder(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be created: {Why(e)}";
        }
        try { _ = Directory.EnumerateFileSystemEntries(full).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read: {Why(e)}";
        }
        string probe = System.IO.Path.Combine(full, $".vorlek-probe-{Guid.NewGuid():N}");
        try
        {
            PrivateFiles.CreateNew(probe).Dispose();
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it is not writable: {Why(e)}";
        }
        return null;
    }

    // The exception's own text names paths the user did not give (the probe file); say only the cause.
    static string Why(Exception e) => e is UnauthorizedAccessException ? "permission denied" : e.Message;

    /// <summary>Narrows the folder and everything in it to the user, when the folder is the game's own.</summary>
    static void Narrow(string full, Log log)
    {
        if (OperatingSystem.IsWindows()) return;
        var widened = new List<string>();
        try
        {
            if (!IsOwn(full))
            {
                if ((File.GetUnixFileMode(full) & ~UserOnlyFolder) != 0)
                    log.Warn($"data folder: {full} is open to other users and is not only the game's, so it is left as it is; the game's files in it are private");
                foreach (var name in OwnNames) NarrowTree(System.IO.Path.Combine(full, name), widened);
            }
            else NarrowTree(full, widened);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"data folder: could not make {full} private: {e.Message}");
        }
        if (widened.Count > 0)
            log.Warn($"data folder: {widened.Count} item(s) were open to other users and are now the user's alone: " +
                     string.Join(", ", widened.Take(5)) + (widened.Count > 5 ? ", …" : ""));
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void NarrowTree(string path, List<string> widened)
    {
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path)) return;
        if ((File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0) return; // links are not followed
        bool folder = Directory.Exists(path);
        var keep = folder ? UserOnlyFolder : UserOnlyFile;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~keep) != 0)
        {
            File.SetUnixFileMode(path, mode & keep);
            widened.Add(path);
        }
        if (folder)
            foreach (var entry in Directory.EnumerateFileSystemEntries(path)) NarrowTree(entry, widened);
    }

    // A home, the root or a shared folder like /tmp (sticky) is never narrowed, whatever it holds.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static bool IsOwn(string full)
    {
        if (System.IO.Path.GetDirectoryName(full) == null) return false;
        if ((File.GetUnixFileMode(full) & UnixFileMode.StickyBit) != 0) return false;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0 && System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(home)) == System.IO.Path.TrimEndingDirectorySeparator(full))
            return false;
        return !Directory.EnumerateFileSystemEntries(full).Any()
               || OwnNames.Any(n => File.Exists(System.IO.Path.Combine(full, n)) || Directory.Exists(System.IO.Path.Combine(full, n)));
    }

    /// <summary>Removes the temporary folder; the asked folder is left as it is.</summary>
    public void Dispose()
    {
        if (!Temporary) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
