namespace Vorlek.Platform.Services;

/// <summary>
/// The read-only content folder: texts and sounds by '/'-separated relative path. Paths that
/// would leave the folder and files that do not exist make failed requests, never exceptions.
/// Existence is answered from the folder's index (<see cref="ContentIndex"/>), so the many missing
/// voices of a lesson fail at once, without touching the disk or another thread.
/// <para>
/// A lesson asks for its files one after another, each waiting for the last, so a read that
/// costs a frame would cost a frame per file. The first request under a folder that the
/// program's rule names therefore reads the whole folder ahead (<see cref="ReadAhead"/>); later
/// requests for those files take the bytes read ahead and complete while they are made. The main
/// thread spends at most <see cref="FrameBudget"/> per frame on that (waiting for a file the
/// read-ahead is about to reach, decoding); past it, or when the data is not there yet, a request
/// completes at a later frame's drain as before. Requests are made on the main thread, like every
/// other engine call.
/// </para>
/// <para>
/// A <see cref="Layer"/> (a folder of the user's, laid out like the content) lies over the folder file
/// by file: a path the layer holds is read from there, any other from the folder, with the same paths.
/// Layer files are few and read on their own, never ahead.
/// </para>
/// </summary>
public sealed class ContentRoot : IDisposable
{
    readonly MainThreadQueue _queue;
    readonly Log? _log;
    readonly ContentReads _reads;
    readonly ContentPaths _paths;
    readonly ContentIndex _index;
    readonly ReadAhead _ahead;
    readonly ContentPaths? _layerPaths;
    readonly ContentIndex? _layerIndex;
    int _pending;

    // Main-thread time spent completing requests at once in the current frame; a marker posted to
    // the queue resets it at the next drain, which is the start of the next frame.
    long _spentTicks;
    bool _resetPosted;

    public string Root => _paths.Root;

    /// <summary>The folder over the content, file by file, or null when there is none.</summary>
    public string? Layer => _layerPaths?.Root;

    /// <summary>Requests made and not yet handed to the main thread.</summary>
    public int InFlight => Volatile.Read(ref _pending);

    /// <summary>
    /// Main-thread time per frame that requests may spend completing at once. Zero makes every
    /// existing file complete at a later drain (failures still complete at once).
    /// </summary>
    public TimeSpan FrameBudget { get; set; } = TimeSpan.FromMilliseconds(6);

    /// <summary>Bytes read ahead and not yet asked for that are kept at most; files past it are read when asked.</summary>
    public long ReadAheadLimit { get => _ahead.Limit; set => _ahead.Limit = value; }

    /// <summary>Files read ahead so far (for tests and the benchmark).</summary>
    public int ReadAheadCount => _ahead.Count;

    /// <summary>
    /// Opens the folder; <paramref name="readAheadFolder"/> names the folder read ahead with a file
    /// (see <see cref="PlatformOptions.ReadAheadFolder"/>), null reads nothing ahead. Files in
    /// <paramref name="layer"/>, when given, are read instead of the folder's (it need not exist yet).
    /// </summary>
    public ContentRoot(string root, MainThreadQueue queue, Log? log = null, ContentReads reads = ContentReads.Background,
        Func<string, string?>? readAheadFolder = null, string? layer = null)
    {
        _paths = new ContentPaths(Path.GetFullPath(root), readAheadFolder);
        _queue = queue;
        _log = log;
        _reads = reads;
        // Inline reads never read ahead, and nothing else needs a watcher over the folders.
        bool watch = reads == ContentReads.Background;
        _index = new ContentIndex(_paths, log, watch: watch);
        _ahead = new ReadAhead(_paths, _index);
        if (layer != null)
        {
            _layerPaths = new ContentPaths(Path.GetFullPath(layer), null);
            _layerIndex = new ContentIndex(_layerPaths, log, quietWhenMissing: true, watch: watch);
        }
    }

    /// <summary>The folder "content" beside the program, where the build copies it.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A read-ahead rule: files in the same folder <paramref name="depth"/> levels down are read together.</summary>
    public static Func<string, string?> FoldersAtDepth(int depth) => path => ContentPaths.FolderAtDepth(path, depth);

    public Request ReadText(string path, ContentSource from = ContentSource.Any) => Start(new Request(path ?? "", _reads == ContentReads.Background),
        static bytes => TextCodec.Decode(bytes), null, from);

    public Request ReadBytes(string path, ContentSource from = ContentSource.Any) =>
        Start(new Request(path ?? "", _reads == ContentReads.Background), null, null, from);

    /// <summary>
    /// Reads and decodes. The decoder runs off the main thread, except when the bytes are ready as the
    /// request is made and the frame's budget allows: then it runs at once, so it should be quick
    /// (the clip decoder only reads headers and decodes samples later).
    /// A decoder that throws or returns null fails the request.
    /// </summary>
    public Request<T> Read<T>(string path, Func<byte[], T> decode, ContentSource from = ContentSource.Any)
    {
        ArgumentNullException.ThrowIfNull(decode);
        var request = new Request<T>(path ?? "", _reads == ContentReads.Background);
        Start(request, null, bytes => decode(bytes), from);
        return request;
    }

    /// <summary>True when the path is acceptable and names an existing file (in the layer or the folder, or where <paramref name="from"/> says).</summary>
    public bool Exists(string path, ContentSource from = ContentSource.Any) => SafePath.IsValid(path, out _) && from switch
    {
        ContentSource.Layer => InLayerIndex(path),
        ContentSource.Package => _index.Contains(path),
        _ => InLayerIndex(path) || _index.Contains(path),
    };

    /// <summary>True when the layer holds the path (so a read gets the layer's file).</summary>
    public bool InLayer(string path) => SafePath.IsValid(path, out _) && InLayerIndex(path);

    bool InLayerIndex(string path) => _layerIndex != null && _layerIndex.Contains(path);

    /// <summary>Forgets the indexes and what was read ahead; the next request lists the folders again (after the layer was written to).</summary>
    public void Refresh()
    {
        _index.MarkStale();
        _layerIndex?.MarkStale();
        _ahead.Drop();
    }

    TRequest Start<TRequest>(TRequest request, Func<byte[], string>? text, Func<byte[], object?>? decode, ContentSource from) where TRequest : Request
    {
        string path = request.Path;
        var full = _paths.Resolve(path, out var error);
        if (full == null)
        {
            _log?.Warn($"content: refused \"{path}\": {error}");
            request.Fail($"refused path: {error}");
            return request;
        }
        if (from != ContentSource.Package && InLayerIndex(path) && _layerPaths!.Resolve(path, out _) is { } own)
        {
            if (_reads == ContentReads.Inline) _queue.Post(Read(request, Load(request, own), text, decode));
            else ReadInBackground(request, own, text, decode);
            return request;
        }
        if (from == ContentSource.Layer || !_index.Contains(path))
        {
            request.Fail($"not found: {path}");
            return request;
        }
        if (_reads == ContentReads.Inline)
        {
            _queue.Post(Read(request, Load(request, full), text, decode));
            return request;
        }
        var ahead = _index.Watching && FrameBudget > TimeSpan.Zero ? _ahead.Take(path) : null;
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
        // Counted before the continuation can run, so InFlight never misses it.
        Interlocked.Increment(ref _pending);
        // Not there in time: it completes at the first drain after the read-ahead reaches it.
        bool resolved = _ahead.ResolvedOrThen(ahead, a =>
        {
            _queue.Post(() => Complete(request, a, full, text, decode));
            Interlocked.Decrement(ref _pending);
        });
        if (resolved) Interlocked.Decrement(ref _pending);
        if (waited) Spend(began);
        if (resolved) Complete(request, ahead, full, text, decode);
        return request;
    }

    /// <summary>
    /// On the main thread, with the entry resolved: completes the request now if the frame's budget
    /// allows, else at the next drain, when the budget is new; a file the read-ahead left out is read
    /// in the background.
    /// </summary>
    void Complete(Request request, ReadAhead.Entry ahead, string full, Func<byte[], string>? text, Func<byte[], object?>? decode, bool deferred = false)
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
    void Finish(Request request, ReadAhead.Entry ahead, Func<byte[], string>? text, Func<byte[], object?>? decode)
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

    ContentBytes Load(Request request, string full)
    {
        try
        {
            return new ContentBytes(File.ReadAllBytes(full), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Listed but gone, or unreadable: a failed request like any missing file.
            _index.MarkStale();
            _layerIndex?.MarkStale();
            return new ContentBytes(null, e is FileNotFoundException or DirectoryNotFoundException
                ? $"not found: {request.Path}" : $"unreadable: {request.Path}: {e.Message}");
        }
    }

    // Everything heavy happens here (off the main thread in background mode, or within the
    // frame's budget); the returned action only publishes the result.
    static Action Read(Request request, ContentBytes loaded, Func<byte[], string>? text, Func<byte[], object?>? decode)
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

    public void Dispose()
    {
        _index.Dispose();
        _layerIndex?.Dispose();
        _ahead.Drop();
    }
}
