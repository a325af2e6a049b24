namespace Vorlek.Platform.Services;

/// <summary>
/// A read of the content root. It completes on the main thread: <see cref="IsDone"/>, the data
/// and the error state change together, either while the request is made (its answer was known
/// already: a refused path, a file the index does not list, data read ahead) or inside
/// <see cref="MainThreadQueue.Drain"/> at the start of a later frame; whatever runs after that
/// sees a finished request at once. It never completes on another thread. Release it when done
/// with it (or early, to drop a read nobody waits for); after that its data is gone.
/// </summary>
public class Request : IRequest, IDisposable
{
    readonly CancellationTokenSource? _cancel;
    byte[]? _bytes;
    string? _text;

    internal Request(string path, bool withCancel)
    {
        Path = path;
        if (withCancel) _cancel = new CancellationTokenSource();
    }

    public string Path { get; }
    public bool IsDone { get; private set; }
    /// <summary>True when the file was missing, refused or unreadable (or its decoding failed).</summary>
    public bool Failed { get; private set; }
    public string? Error { get; private set; }
    public bool IsReleased { get; private set; }

    /// <summary>The file's bytes once done (null on failure or after release).</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>The file as UTF-8 text with a leading byte-order mark removed; nothing else is changed.</summary>
    public string? Text => _text ??= _bytes == null ? null : TextCodec.Decode(_bytes);

    internal CancellationToken Token => _cancel?.Token ?? CancellationToken.None;

    internal void Succeed(byte[] bytes, string? text, object? value)
    {
        if (IsReleased) return;
        _bytes = bytes;
        _text = text;
        SetValue(value);
        IsDone = true;
    }

    internal void Fail(string error)
    {
        if (IsReleased) return;
        Failed = true;
        Error = error;
        IsDone = true;
    }

    private protected virtual void SetValue(object? value) { }
    private protected virtual void ClearValue() { }

    /// <summary>Drops the data and any read still under way; a later completion is ignored.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (!IsDone) _cancel?.Cancel();
        _bytes = null;
        _text = null;
        ClearValue();
    }

    public void Dispose() => Release();

    public override string ToString() =>
        $"{Path}: {(IsDone ? Failed ? "failed (" + Error + ")" : "done" : "pending")}";
}

/// <summary>A read whose bytes are decoded into a value (a clip, a picture) off the main thread.</summary>
public sealed class Request<T> : Request
{
    internal Request(string path, bool withCancel) : base(path, withCancel) { }

    public T? Value { get; private set; }

    private protected override void SetValue(object? value) => Value = value is T t ? t : default;
    private protected override void ClearValue() => Value = default;
}

public enum ContentReads
{
    /// <summary>Files are read and decoded on the thread pool, with read-ahead of lesson folders (the game).</summary>
    Background,
    /// <summary>Files are read while the request is made; completion still waits for the next drain (tests that count frames).</summary>
    Inline,
}

/// <summary>
/// The read-only content folder: tesk files and voices by '/'-separated relative path. Paths that
/// would leave the folder and files that do not exist make failed requests, never exceptions.
/// Existence is answered from an index of the folder built once and rebuilt when a watcher sees
/// the folder change, so the many missing voices of a lesson fail at once, without touching the
/// disk or another thread.
/// <para>
/// A lesson asks for its files one after another, each waiting for the last, so a read that
/// costs a frame would cost a frame per file. The first request under a lesson folder
/// (language/lesson/…) therefore reads the whole folder ahead on a background thread, in the
/// order a lesson asks for it; later requests for those files take the bytes read ahead and
/// complete while they are made. The main thread spends at most <see cref="FrameBudget"/> per
/// frame on that (waiting for a file the read-ahead is about to reach, decoding); past it, or
/// when the data is not there yet, a request completes at a later frame's drain as before.
/// Requests are made on the main thread, like every other engine call.
/// </para>
/// </summary>
public sealed class ContentRoot : IDisposable
{
    readonly MainThreadQueue _queue;
    readonly Log? _log;
    readonly ContentReads _reads;
    readonly object _indexLock = new();
    HashSet<string>? _index;
    volatile bool _stale = true;
    FileSystemWatcher? _watcher;
    int _pending;

    // Read-ahead of one lesson folder at a time; a new folder, a change on disk or Refresh drop it.
    readonly object _aheadLock = new();
    readonly Dictionary<string, Ahead> _ahead = new(StringComparer.Ordinal);
    readonly HashSet<string> _taken = new(StringComparer.Ordinal);
    string? _aheadFolder;
    int _aheadPass;
    long _aheadBytes;

    // Main-thread time spent completing requests at once in the current frame; a marker posted to
    // the queue resets it at the next drain, which is the start of the next frame.
    long _spentTicks;
    bool _resetPosted;

    public string Root { get; }

    /// <summary>Requests made and not yet handed to the main thread.</summary>
    public int InFlight => Volatile.Read(ref _pending);

    /// <summary>
    /// Main-thread time per frame that requests may spend completing at once. Zero makes every
    /// existing file complete at a later drain (failures still complete at once).
    /// </summary>
    public TimeSpan FrameBudget { get; set; } = TimeSpan.FromMilliseconds(6);

    /// <summary>Bytes read ahead and not yet asked for that are kept at most; files past it are read when asked.</summary>
    public long ReadAheadLimit { get; set; } = 32L << 20;

    /// <summary>Files read ahead so far (for tests and the benchmark).</summary>
    public int ReadAheadCount { get { lock (_aheadLock) return _aheadCount; } }
    int _aheadCount;

    public ContentRoot(string root, MainThreadQueue queue, Log? log = null, ContentReads reads = ContentReads.Background)
    {
        Root = Path.GetFullPath(root);
        _queue = queue;
        _log = log;
        _reads = reads;
        StartWatcher();
    }

    /// <summary>The folder "content" beside the program, where the build copies it.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public Request ReadText(string path) => Start(new Request(path ?? "", _reads == ContentReads.Background),
        static bytes => TextCodec.Decode(bytes));

    public Request ReadBytes(string path) => Start(new Request(path ?? "", _reads == ContentReads.Background), null);

    /// <summary>
    /// Reads and decodes. The decoder runs off the main thread, except when the bytes are ready as the
    /// request is made and the frame's budget allows: then it runs at once, so it should be quick
    /// (the clip decoder only reads headers and decodes samples later).
    /// A decoder that throws or returns null fails the request.
    /// </summary>
    public Request<T> Read<T>(string path, Func<byte[], T> decode)
    {
        ArgumentNullException.ThrowIfNull(decode);
        var request = new Request<T>(path ?? "", _reads == ContentReads.Background);
        Start(request, null, bytes => decode(bytes));
        return request;
    }

    /// <summary>True when the path is acceptable and names an existing file.</summary>
    public bool Exists(string path) => SafePath.IsValid(path, out _) && IsIndexed(path);

    /// <summary>Forgets the index and what was read ahead; the next request lists the folder again.</summary>
    public void Refresh()
    {
        _stale = true;
        DropReadAhead();
    }

    R Start<R>(R request, Func<byte[], string>? text, Func<byte[], object?>? decode = null) where R : Request
    {
        string path = request.Path;
        var full = SafePath.Resolve(Root, path, out var error);
        if (full == null)
        {
            _log?.Warn($"content: refused \"{path}\": {error}");
            request.Fail($"refused path: {error}");
            return request;
        }
        if (!IsIndexed(path))
        {
            request.Fail($"not found: {path}");
            return request;
        }
        if (_reads == ContentReads.Inline)
        {
            _queue.Post(Read(request, Load(request, full), text, decode));
            return request;
        }
        var ahead = TakeAhead(path, full);
        if (ahead == null)
        {
            ReadInBackground(request, full, text, decode);
            return request;
        }
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        bool waited = false;
        if (!ahead.Ready.IsSet && BudgetLeft() is var left && left > TimeSpan.Zero)
        {
            ahead.Ready.Wait(left);
            waited = true;
        }
        bool resolved;
        lock (_aheadLock)
        {
            resolved = ahead.Resolved;
            // Not there in time: it completes at the first drain after the read-ahead reaches it.
            if (!resolved)
            {
                Interlocked.Increment(ref _pending);
                ahead.Then = a =>
                {
                    _queue.Post(() => Complete(request, a, full, text, decode));
                    Interlocked.Decrement(ref _pending);
                };
            }
        }
        if (waited) Spend(began);
        if (resolved) Complete(request, ahead, full, text, decode);
        return request;
    }

    /// <summary>
    /// On the main thread, with the entry resolved: completes the request now if the frame's budget
    /// allows, else at the next drain, when the budget is new; a file the read-ahead left out is read
    /// in the background.
    /// </summary>
    void Complete(Request request, Ahead ahead, string full, Func<byte[], string>? text, Func<byte[], object?>? decode, bool deferred = false)
    {
        if (request.IsReleased) return;
        if (ahead.Skipped) { ReadInBackground(request, full, text, decode); return; }
        if (BudgetLeft() <= TimeSpan.Zero)
        {
            if (deferred)
            {
                Interlocked.Increment(ref _pending);
                ThreadPool.UnsafeQueueUserWorkItem(_ => Finish(request, ahead, text, decode), null);
            }
            else _queue.Post(() => Complete(request, ahead, full, text, decode, deferred: true));
            return;
        }
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        Read(request, ahead.Outcome!, text, decode)();
        Spend(began);
    }

    /// <summary>Completes a request from a read-ahead entry off the main thread; the result goes through the queue.</summary>
    void Finish(Request request, Ahead ahead, Func<byte[], string>? text, Func<byte[], object?>? decode)
    {
        Action done;
        try
        {
            done = request.Token.IsCancellationRequested ? () => { } : Read(request, ahead.Outcome!, text, decode);
        }
        catch (Exception e)
        {
            done = () => request.Fail($"unreadable: {request.Path}: {e.Message}");
        }
        _queue.Post(done);
        Interlocked.Decrement(ref _pending);
    }

    void ReadInBackground(Request request, string full, Func<byte[], string>? text, Func<byte[], object?>? decode)
    {
        Interlocked.Increment(ref _pending);
        var token = request.Token;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            Action done;
            try { done = token.IsCancellationRequested ? () => { } : Read(request, Load(request, full), text, decode); }
            catch (Exception e)
            {
                // Nothing may escape a pool thread (it would end the process) or leave the request hanging.
                done = () => request.Fail($"unreadable: {request.Path}: {e.Message}");
            }
            // Posted before the count drops: InFlight 0 means every completion is in the queue.
            _queue.Post(done);
            Interlocked.Decrement(ref _pending);
        }, null);
    }

    /// <summary>The bytes of a file, or the failure message a request gets for it.</summary>
    sealed record Loaded(byte[]? Bytes, string? Error);

    Loaded Load(Request request, string full)
    {
        try
        {
            return new Loaded(File.ReadAllBytes(full), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Listed but gone, or unreadable: a failed request like any missing file.
            _stale = true;
            return new Loaded(null, e is FileNotFoundException or DirectoryNotFoundException
                ? $"not found: {request.Path}" : $"unreadable: {request.Path}: {e.Message}");
        }
    }

    // Everything heavy happens here (off the main thread in background mode, or within the
    // frame's budget); the returned action only publishes the result.
    static Action Read(Request request, Loaded loaded, Func<byte[], string>? text, Func<byte[], object?>? decode)
    {
        if (loaded.Bytes is not { } bytes)
        {
            string message = loaded.Error!;
            return () => request.Fail(message);
        }
        try
        {
            string? decodedText = text?.Invoke(bytes);
            object? value = decode?.Invoke(bytes);
            if (decode != null && value == null) return () => request.Fail($"could not decode: {request.Path}");
            return () => request.Succeed(bytes, decodedText, value);
        }
        catch (Exception e)
        {
            return () => request.Fail($"could not decode: {request.Path}: {e.Message}");
        }
    }

    TimeSpan BudgetLeft() =>
        FrameBudget - TimeSpan.FromSeconds(_spentTicks / (double)System.Diagnostics.Stopwatch.Frequency);

    void Spend(long since)
    {
        _spentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - since;
        if (_resetPosted) return;
        _resetPosted = true;
        _queue.Post(() => { _spentTicks = 0; _resetPosted = false; });
    }

    // ---- read-ahead ----

    /// <summary>A file of the lesson folder being read ahead.</summary>
    sealed class Ahead(string path, string full)
    {
        public readonly string Path = path, Full = full;
        public readonly ManualResetEventSlim Ready = new(false);
        // Under the root's read-ahead lock:
        public bool Resolved, Skipped, Taken;
        public Loaded? Outcome;
        public Action<Ahead>? Then;
    }

    /// <summary>
    /// The lesson folder of a path: its first two segments when it lies deeper (language/lesson/…),
    /// null for files near the root, which are not read ahead.
    /// </summary>
    static string? LessonFolder(string path)
    {
        int first = path.IndexOf('/');
        if (first < 0) return null;
        int second = path.IndexOf('/', first + 1);
        return second < 0 ? null : path[..(second + 1)];
    }

    /// <summary>
    /// Takes the read-ahead entry of a file, starting a read-ahead of its lesson folder when the
    /// folder is new or the file was taken already in this pass (the lesson is loading again).
    /// Null when the file is not read ahead.
    /// </summary>
    Ahead? TakeAhead(string path, string full)
    {
        if (_watcher == null || FrameBudget <= TimeSpan.Zero) return null;
        string? folder = LessonFolder(path);
        if (folder == null) return null;
        lock (_aheadLock)
        {
            if (folder == _aheadFolder)
            {
                if (_ahead.Remove(path, out var hit))
                {
                    TakeLocked(hit);
                    return hit;
                }
                if (!_taken.Contains(path)) return null; // not listed when the pass began
            }
        }
        var plan = Plan(folder, path);
        var entries = plan.Select(f => new Ahead(f, Path.Combine(Root, f.Replace('/', Path.DirectorySeparatorChar)))).ToArray();
        int pass;
        lock (_aheadLock)
        {
            DropLocked();
            pass = _aheadPass;
            _aheadFolder = folder;
            foreach (var e in entries.Skip(1)) _ahead[e.Path] = e;
            TakeLocked(entries[0]);
        }
        // A thread of its own: behind busy pool threads (clip decoding) the read-ahead would fall behind the lesson.
        new Thread(() => RunAhead(entries, pass)) { IsBackground = true, Name = "content read-ahead" }.Start();
        return entries[0];
    }

    void TakeLocked(Ahead e)
    {
        e.Taken = true;
        _taken.Add(e.Path);
        if (e.Outcome?.Bytes is { } b) _aheadBytes -= b.Length;
    }

    /// <summary>Indexed files of the folder: the one asked for first, then shallow before deep, names in natural order.</summary>
    List<string> Plan(string folder, string path)
    {
        List<string> files;
        lock (_indexLock)
            files = _index == null ? new() : _index.Where(f => f.StartsWith(folder, StringComparison.Ordinal) && f != path).ToList();
        files.Sort(PlanOrder);
        files.Insert(0, path);
        return files;
    }

    static int PlanOrder(string a, string b)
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

    void RunAhead(Ahead[] entries, int pass)
    {
        foreach (var e in entries)
        {
            bool read;
            lock (_aheadLock)
            {
                // A taken file is read in any case: its request holds the entry. Others only while
                // the pass is current and the bytes waiting to be taken stay under the limit.
                read = e.Taken || _aheadPass == pass && _aheadBytes <= ReadAheadLimit;
            }
            Loaded? outcome = null;
            if (read)
            {
                // A failure is left to the request's own read, which reports it as it always has;
                // nothing may escape this thread or leave an entry unresolved.
                try { outcome = new Loaded(File.ReadAllBytes(e.Full), null); }
                catch (Exception) { }
            }
            Action<Ahead>? then;
            lock (_aheadLock)
            {
                e.Resolved = true;
                e.Skipped = outcome == null;
                e.Outcome = outcome;
                then = e.Then;
                if (outcome != null)
                {
                    _aheadCount++;
                    if (!e.Taken && _aheadPass == pass) _aheadBytes += outcome.Bytes!.Length;
                }
            }
            e.Ready.Set();
            then?.Invoke(e); // only posts the completion

        }
    }

    void DropReadAhead()
    {
        lock (_aheadLock) DropLocked();
    }

    void DropLocked()
    {
        _aheadPass++;
        _ahead.Clear();
        _taken.Clear();
        _aheadFolder = null;
        _aheadBytes = 0;
    }

    bool IsIndexed(string relative)
    {
        if (_watcher == null)
            return File.Exists(Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar)));
        lock (_indexLock)
        {
            if (_stale || _index == null)
            {
                _stale = false;
                _index = BuildIndex();
            }
            return _index.Contains(relative);
        }
    }

    HashSet<string> BuildIndex()
    {
        var index = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(Root)) return index;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
        try
        {
            foreach (var file in Directory.EnumerateFiles(Root, "*", options))
            {
                var relative = Path.GetRelativePath(Root, file);
                index.Add(Path.DirectorySeparatorChar == '/' ? relative : relative.Replace(Path.DirectorySeparatorChar, '/'));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"content: could not list {Root}: {e.Message}");
            _stale = true;
        }
        return index;
    }

    void StartWatcher()
    {
        if (!Directory.Exists(Root))
        {
            _log?.Warn($"content: the folder {Root} does not exist");
            return;
        }
        try
        {
            var watcher = new FileSystemWatcher(Root)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            // Any change may make an answer or bytes read ahead wrong: list again, read again.
            FileSystemEventHandler changed = (_, e) =>
            {
                if (e.ChangeType != WatcherChangeTypes.Changed) _stale = true;
                DropReadAhead();
            };
            watcher.Created += changed;
            watcher.Deleted += changed;
            watcher.Changed += changed;
            watcher.Renamed += (_, _) => { _stale = true; DropReadAhead(); };
            watcher.Error += (_, _) => { _stale = true; DropReadAhead(); };
            watcher.EnableRaisingEvents = true;
            _watcher = watcher;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // Without a watcher an index could go stale unnoticed: ask the disk each time instead.
            _log?.Info($"content: no folder watcher ({e.Message}); checking files one by one");
        }
    }

    public void Dispose()
    {
        _watcher?.Dispose();
        _watcher = null;
        DropReadAhead();
    }
}
