namespace Vorlek.Content;

/// <summary>
/// Lists folders of the tree being read without ever leaving it: a link (to a file or a folder) whose
/// target lies outside the root, or that leads nowhere, is not followed; <c>refused</c> hears about it.
/// Links that stay inside are followed, each folder once, so a link back up cannot loop.
/// </summary>
public sealed class Tree(string root, Action<string, string>? refused = null)
{
    readonly string _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    public IEnumerable<string> Files(string dir, string pattern = "*", bool recursive = false) =>
        recursive ? Walk(dir, pattern, new HashSet<string>(StringComparer.Ordinal)) : Directory.EnumerateFiles(dir, pattern).Where(Stays);

    public IEnumerable<string> Dirs(string dir) => Directory.EnumerateDirectories(dir).Where(Stays);

    IEnumerable<string> Walk(string dir, string pattern, HashSet<string> seen)
    {
        if (!seen.Add(Real(dir))) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, pattern).Where(Stays)) yield return f;
        foreach (var d in Dirs(dir))
            foreach (var f in Walk(d, pattern, seen)) yield return f;
    }

    /// <summary>True for a plain entry, or a link whose target exists inside the root.</summary>
    public bool Stays(string path)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (info.LinkTarget is null) return true;
        FileSystemInfo? target;
        try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
        catch (IOException) { target = null; }
        if (target is null || !target.Exists)
        {
            refused?.Invoke(path, "is a link that leads nowhere; not followed");
            return false;
        }
        if (!Inside(target.FullName))
        {
            refused?.Invoke(path, $"is a link to {target.FullName}, outside {_root}; not followed");
            return false;
        }
        return true;
    }

    bool Inside(string full) => full == _root || full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    static string Real(string dir)
    {
        var info = new DirectoryInfo(dir);
        return info.LinkTarget is null ? info.FullName : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
    }

    /// <summary>Text safe to print: control characters (a NUL, an escape, a line break) are shown as \uXXXX.</summary>
    public static string Escape(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
            if (char.IsControl(c)) sb.Append($"\\u{(int)c:X4}");
            else sb.Append(c);
        return sb.ToString();
    }
}
