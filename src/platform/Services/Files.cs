using System.Text;

namespace Vorlek.Platform.Services;

/// <summary>Checks relative paths given by the game before they touch the disk.</summary>
internal static class SafePath
{
    /// <summary>
    /// Accepts only plain relative paths: '/'-separated, non-empty segments, no "." or "..",
    /// no backslash, no ':' (drive letters, streams), no control characters. Anything else
    /// could leave the folder it is meant for, so it is refused rather than cleaned up.
    /// </summary>
    public static bool IsValid(string? path, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(path)) { error = "empty path"; return false; }
        if (path[0] == '/') { error = "absolute path"; return false; }
        foreach (char c in path)
        {
            if (c == '\\') { error = "backslash in path"; return false; }
            if (c == ':') { error = "drive or stream in path"; return false; }
            if (c < 0x20 || c == 0x7f) { error = "control character in path"; return false; }
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) { error = "empty segment in path"; return false; }
            if (segment is "." or "..") { error = "relative segment in path"; return false; }
        }
        return true;
    }

    /// <summary>The full path under <paramref name="root"/>, or null when the path is refused.</summary>
    public static string? Resolve(string root, string? path, out string error)
    {
        if (!IsValid(path, out error)) return null;
        string full = Path.GetFullPath(Path.Combine(root, path!.Replace('/', Path.DirectorySeparatorChar)));
        // Second line of defence: whatever the checks above missed must still land under the root.
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) { error = "path leaves its folder"; return null; }
        return full;
    }
}

internal static class TextCodec
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// UTF-8 text exactly as stored, except a leading byte-order mark: that is an encoding marker,
    /// not text, and left in it would stick to the first word. Invalid bytes become U+FFFD.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        return Utf8.GetString(bytes);
    }

    public static byte[] Encode(string text) => Utf8.GetBytes(text);
}

/// <summary>File helpers for the data folder: private modes and atomic replacement.</summary>
internal static class PrivateFiles
{
    const UnixFileMode FileMode600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode DirMode700 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (user-only on Unix) when it does not exist yet.</summary>
    public static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, DirMode700);
    }

    /// <summary>Opens a new file for writing; on Unix the mode is 0600 from the moment it exists.</summary>
    public static FileStream CreateNew(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode600;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/> so that a crash at any point
    /// leaves either the old file or the new one: a temporary file in the same folder is written,
    /// flushed to disk, then renamed over the target (rename is atomic within a file system).
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> data, Action<string>? beforeRename = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        EnsureFolder(folder);
        string temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = CreateNew(temp))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes temporary files a crashed write may have left next to <paramref name="path"/>.</summary>
    public static void RemoveStaleTemps(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder == null || !Directory.Exists(folder)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, $".{Path.GetFileName(path)}.*.tmp")) TryDelete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Narrows an existing file to user-only access; true when it had to be changed.</summary>
    public static bool Tighten(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return false;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~FileMode600) == 0) return false;
        File.SetUnixFileMode(path, mode & FileMode600);
        return true;
    }

    /// <summary>Moves a damaged file out of the way under a dated name; returns the new name or null.</summary>
    public static string? MoveAside(string path, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.{reason}-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.{reason}-{stamp}-{i}";
        try { File.Move(path, target); return target; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes <paramref name="data"/> (the file's content) beside it under a dated name; returns the new name or null.</summary>
    public static string? CopyAside(string path, ReadOnlySpan<byte> data, string reason)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.{reason}-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.{reason}-{stamp}-{i}";
        try
        {
            using var stream = CreateNew(target);
            stream.Write(data);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
