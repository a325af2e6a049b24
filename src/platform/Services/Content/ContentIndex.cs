namespace Vorlek.Platform.Services;

/// <summary>
/// The files of the content folder as a set of '/'-separated relative paths, listed on first use
/// and listed again after a folder watcher reports a change (or after <see cref="MarkStale"/>), so
/// the many missing voices of a lesson are answered without touching the disk. Without a watcher
/// an index could go stale unnoticed: each question then goes to the disk.
/// </summary>
internal sealed class ContentIndex : IDisposable
{
    readonly ContentPaths _paths;
    readonly Log? _log;
    readonly object _lock = new();
    HashSet<string>? _files;
    volatile bool _stale = true;
    FileSystemWatcher? _watcher;

    /// <summary>Raised on the watcher's thread for any change under the folder.</summary>
    public event Action? Changed;

    readonly bool _quietWhenMissing;

    /// <summary>The index of <paramref name="paths"/>' folder. With <paramref name="watch"/> false it keeps no watcher
    /// and every question goes to the disk: setting one up lists every folder below (hundreds for the game's content),
    /// worth it only where files are read ahead.</summary>
    public ContentIndex(ContentPaths paths, Log? log, bool quietWhenMissing = false, bool watch = true)
    {
        _paths = paths;
        _log = log;
        _quietWhenMissing = quietWhenMissing;
        StartWatcher(watch);
    }

    /// <summary>True while a watcher keeps the index current (read-ahead relies on it).</summary>
    public bool Watching => _watcher != null;

    public void MarkStale() => _stale = true;

    public bool Contains(string relative)
    {
        if (_watcher == null) return File.Exists(_paths.FullPath(relative));
        lock (_lock) return Current().Contains(relative);
    }

    /// <summary>The listed files under a folder ('/'-terminated), but one.</summary>
    public List<string> Under(string folder, string except)
    {
        lock (_lock)
            return _files == null ? new() : _files.Where(f => f.StartsWith(folder, StringComparison.Ordinal) && f != except).ToList();
    }

    HashSet<string> Current()
    {
        if (_stale || _files == null)
        {
            _stale = false;
            _files = List();
        }
        return _files;
    }

    HashSet<string> List()
    {
        var files = new HashSet<string>(StringComparer.Ordinal);
        string root = _paths.Root;
        if (!Directory.Exists(root)) return files;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
        try
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", options))
            {
                var relative = Path.GetRelativePath(root, file);
                files.Add(Path.DirectorySeparatorChar == '/' ? relative : relative.Replace(Path.DirectorySeparatorChar, '/'));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"content: could not list {root}: {e.Message}");
            _stale = true;
        }
        return files;
    }

    void StartWatcher(bool watch)
    {
        string root = _paths.Root;
        if (!Directory.Exists(root))
        {
            // Without a watcher every question goes to the disk, so a folder made later is seen at once.
            if (!_quietWhenMissing) _log?.Warn($"content: the folder {root} does not exist");
            return;
        }
        if (!watch) return;
        try
        {
            var watcher = new FileSystemWatcher(root)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            // Any change may make an answer or bytes read ahead wrong: list again, read again.
            watcher.Created += (_, _) => Change(relist: true);
            watcher.Deleted += (_, _) => Change(relist: true);
            watcher.Changed += (_, _) => Change(relist: false);
            watcher.Renamed += (_, _) => Change(relist: true);
            watcher.Error += (_, _) => Change(relist: true);
            watcher.EnableRaisingEvents = true;
            _watcher = watcher;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            _log?.Info($"content: no folder watcher ({e.Message}); checking files one by one");
        }
    }

    void Change(bool relist)
    {
        if (relist) _stale = true;
        Changed?.Invoke();
    }

    public void Dispose()
    {
        _watcher?.Dispose();
        _watcher = null;
    }
}
