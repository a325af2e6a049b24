namespace Vorlek.Platform.Services;

/// <summary>
/// The app's private data folder (settings, credentials, the learner's pictures). Paths are
/// relative and '/'-separated; one that would leave the folder is refused with a log line.
/// Failures are reported as null/false, never thrown. Files are written atomically and
/// user-only (0600 on Unix).
/// </summary>
public sealed class Storage
{
    readonly Log? _log;

    public string Folder { get; }

    /// <summary>Uses <paramref name="folder"/> (for example from --data-dir, or <see cref="DefaultFolder"/>).</summary>
    public Storage(string folder, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _log = log;
        Folder = Path.GetFullPath(folder);
        try { PrivateFiles.EnsureFolder(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"storage: cannot create {Folder}: {e.Message}");
        }
    }

    /// <summary>
    /// The program's data folder by the platform's convention, for a folder name such as "app":
    /// $XDG_DATA_HOME/app when that is an absolute path, else ~/.local/share/app; on Windows
    /// %LOCALAPPDATA%\App, on macOS ~/Library/Application Support/App (titles there).
    /// </summary>
    public static string DefaultFolder(string name, Func<string, string?>? environment = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        environment ??= Environment.GetEnvironmentVariable;
        string title = char.ToUpperInvariant(name[0]) + name[1..];
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), title);
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", title);
        // XDG asks for relative values to be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, name);
        return Path.Combine(home, ".local", "share", name);
    }

    /// <summary>The full path of a file in the folder, or null when the path is refused.</summary>
    public string? PathOf(string path)
    {
        var full = SafePath.Resolve(Folder, path, out var error);
        if (full == null) _log?.Warn($"storage: refused \"{path}\": {error}");
        return full;
    }

    public bool Exists(string path) => PathOf(path) is { } full && File.Exists(full);

    public byte[]? ReadAllBytes(string path)
    {
        if (PathOf(path) is not { } full) return null;
        try { return File.Exists(full) ? File.ReadAllBytes(full) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"storage: could not read \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>UTF-8 text (a leading byte-order mark dropped), or null when there is no such file.</summary>
    public string? ReadAllText(string path) => ReadAllBytes(path) is { } bytes ? TextCodec.Decode(bytes) : null;

    /// <summary>Replaces the file with the data; folders on the way are created.</summary>
    public bool WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        if (PathOf(path) is not { } full) return false;
        try
        {
            PrivateFiles.EnsureFolder(Path.GetDirectoryName(full)!);
            PrivateFiles.WriteAtomic(full, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"storage: could not write \"{path}\": {e.Message}");
            return false;
        }
    }

    public bool WriteAllText(string path, string text) => WriteAllBytes(path, TextCodec.Encode(text ?? ""));

    /// <summary>Removes the file; true when it is gone afterwards (also when it never existed).</summary>
    public bool Delete(string path)
    {
        if (PathOf(path) is not { } full) return false;
        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"storage: could not delete \"{path}\": {e.Message}");
            return false;
        }
    }
}
