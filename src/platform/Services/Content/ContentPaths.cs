namespace Vorlek.Platform.Services;

/// <summary>
/// The content root's path policy: which relative paths are accepted and where they lie on disk,
/// which folder is read ahead with a file (the program's rule), and the order a folder is read in.
/// </summary>
internal sealed class ContentPaths(string root, Func<string, string?>? readAheadFolder)
{
    public string Root { get; } = root;

    /// <summary>The full path of an acceptable path, or null with the reason it is refused.</summary>
    public string? Resolve(string path, out string error) => SafePath.Resolve(Root, path, out error);

    /// <summary>The full path of a path the index listed (so already acceptable).</summary>
    public string FullPath(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// The folder read ahead with a file, as the program's rule says; null when the file is read
    /// alone. An answer that is not a folder above the file is ignored.
    /// </summary>
    public string? ReadAheadFolder(string path) =>
        readAheadFolder?.Invoke(path) is { Length: > 0 } folder && folder[^1] == '/' && folder.Length < path.Length
        && path.StartsWith(folder, StringComparison.Ordinal) ? folder : null;

    /// <summary>The first <paramref name="depth"/> segments of a path lying deeper, with their '/'; else null.</summary>
    public static string? FolderAtDepth(string path, int depth)
    {
        int end = -1;
        for (int i = 0; i < depth; i++)
        {
            end = path.IndexOf('/', end + 1);
            if (end < 0) return null;
        }
        return end < 0 ? null : path[..(end + 1)];
    }

    /// <summary>Read-ahead order: shallow before deep, names in natural order.</summary>
    public static int ReadOrder(string a, string b)
    {
        int da = a.Count(c => c == '/'), db = b.Count(c => c == '/');
        if (da != db) return da.CompareTo(db);
        return NaturalCompare(a, b);
    }

    /// <summary>"2.ogg" before "10.ogg": runs of digits compare by value.</summary>
    static int NaturalCompare(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                var na = a[si..i].TrimStart('0'); var nb = b[sj..j].TrimStart('0');
                if (na.Length != nb.Length) return na.Length.CompareTo(nb.Length);
                int c = na.SequenceCompareTo(nb);
                if (c != 0) return c;
                continue;
            }
            if (a[i] != b[j]) return a[i].CompareTo(b[j]);
            i++; j++;
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
