namespace Vorlek.Platform.Services;

/// <summary>
/// Reads one folder of the content root ahead on a thread of its own, in the order a lesson asks
/// for it: the file asked for first, then shallow before deep, names in natural order. A new
/// folder, a change on disk or <see cref="Drop"/> ends the pass; bytes read ahead and not yet taken
/// stay under <see cref="Limit"/>.
/// </summary>
internal sealed class ReadAhead
{
    readonly ContentPaths _paths;
    readonly ContentIndex _index;
    readonly object _lock = new();
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _taken = new(StringComparer.Ordinal);
    string? _folder;
    int _pass;
    long _bytes;
    int _count;

    public ReadAhead(ContentPaths paths, ContentIndex index)
    {
        _paths = paths;
        _index = index;
        index.Changed += Drop;
    }

    /// <summary>Bytes read ahead and not yet asked for that are kept at most; files past it are read when asked.</summary>
    public long Limit { get; set; } = 32L << 20;

    /// <summary>Files read ahead so far.</summary>
    public int Count { get { lock (_lock) return _count; } }

    /// <summary>A file of the folder being read ahead.</summary>
    public sealed class Entry(string path, string full)
    {
        public readonly string Path = path, Full = full;
        public readonly ManualResetEventSlim Ready = new(false);
        // Under the read-ahead's lock:
        public bool Resolved, Skipped, Taken;
        public ContentBytes? Outcome;
        public Action<Entry>? Then;
    }

    /// <summary>
    /// Takes the entry of a file, starting a pass over its folder when the folder is new or the file
    /// was taken already in this pass (the lesson is loading again). Null when the file is not read ahead.
    /// </summary>
    public Entry? Take(string path)
    {
        string? folder = _paths.ReadAheadFolder(path);
        if (folder == null) return null;
        lock (_lock)
        {
            if (folder == _folder)
            {
                if (_entries.Remove(path, out var hit))
                {
                    TakeLocked(hit);
                    return hit;
                }
                if (!_taken.Contains(path)) return null; // not listed when the pass began
            }
        }
        var plan = _index.Under(folder, path);
        plan.Sort(ContentPaths.ReadOrder);
        plan.Insert(0, path);
        var entries = plan.Select(f => new Entry(f, _paths.FullPath(f))).ToArray();
        int pass;
        lock (_lock)
        {
            DropLocked();
            pass = _pass;
            _folder = folder;
            foreach (var e in entries.Skip(1)) _entries[e.Path] = e;
            TakeLocked(entries[0]);
        }
        // A thread of its own: behind busy pool threads (clip decoding) the read-ahead would fall behind the lesson.
        new Thread(() => Run(entries, pass)) { IsBackground = true, Name = "content read-ahead" }.Start();
        return entries[0];
    }

    /// <summary>
    /// True when the entry is resolved; otherwise <paramref name="then"/> runs on the read-ahead's
    /// thread once it is (it should only post).
    /// </summary>
    public bool ResolvedOrThen(Entry entry, Action<Entry> then)
    {
        lock (_lock)
        {
            if (entry.Resolved) return true;
            entry.Then = then;
            return false;
        }
    }

    public void Drop()
    {
        lock (_lock) DropLocked();
    }

    void TakeLocked(Entry e)
    {
        e.Taken = true;
        _taken.Add(e.Path);
        if (e.Outcome?.Bytes is { } b) _bytes -= b.Length;
    }

    void DropLocked()
    {
        _pass++;
        _entries.Clear();
        _taken.Clear();
        _folder = null;
        _bytes = 0;
    }

    void Run(Entry[] entries, int pass)
    {
        foreach (var e in entries)
        {
            bool read;
            lock (_lock)
            {
                // A taken file is read in any case: its request holds the entry. Others only while
                // the pass is current and the bytes waiting to be taken stay under the limit.
                read = e.Taken || _pass == pass && _bytes <= Limit;
            }
            ContentBytes? outcome = null;
            if (read)
            {
                // A failure is left to the request's own read, which reports it as it always has;
                // nothing may escape this thread or leave an entry unresolved.
                try { outcome = new ContentBytes(File.ReadAllBytes(e.Full), null); }
                catch (Exception) { }
            }
            Action<Entry>? then;
            lock (_lock)
            {
                e.Resolved = true;
                e.Skipped = outcome == null;
                e.Outcome = outcome;
                then = e.Then;
                if (outcome != null)
                {
                    _count++;
                    if (!e.Taken && _pass == pass) _bytes += outcome.Bytes!.Length;
                }
            }
            e.Ready.Set();
            then?.Invoke(e); // only posts the completion
        }
    }
}
