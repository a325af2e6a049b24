namespace Vorlek.Platform.Services;

/// <summary>
/// A read of the content root. It completes on the main thread: <see cref="IsDone"/>, the data
/// and the error state change together inside <see cref="MainThreadQueue.Drain"/>, so whatever
/// runs after the drain of a frame sees a finished request at once. Release it when done with
/// it (or early, to drop a read nobody waits for); after that its data is gone.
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
    /// <summary>Files are read and decoded on the thread pool (the game).</summary>
    Background,
    /// <summary>Files are read while the request is made; completion still waits for the next drain (tests that count frames).</summary>
    Inline,
}

/// <summary>
/// The read-only content folder: tesk files and voices by '/'-separated relative path. Paths that
/// would leave the folder and files that do not exist make failed requests, never exceptions.
/// Existence is answered from an index of the folder built once and rebuilt when a watcher sees
/// the folder change, so the many missing voices of a lesson fail without touching the disk or
/// another thread.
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

    public string Root { get; }

    /// <summary>Requests made and not yet handed to the main thread.</summary>
    public int InFlight => Volatile.Read(ref _pending);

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

    /// <summary>Reads and decodes off the main thread; a decoder that throws or returns null fails the request.</summary>
    public Request<T> Read<T>(string path, Func<byte[], T> decode)
    {
        ArgumentNullException.ThrowIfNull(decode);
        var request = new Request<T>(path ?? "", _reads == ContentReads.Background);
        Start(request, null, bytes => decode(bytes));
        return request;
    }

    /// <summary>True when the path is acceptable and names an existing file.</summary>
    public bool Exists(string path) => SafePath.IsValid(path, out _) && IsIndexed(path);

    /// <summary>Forgets the index; the next request lists the folder again.</summary>
    public void Refresh() => _stale = true;

    R Start<R>(R request, Func<byte[], string>? text, Func<byte[], object?>? decode = null) where R : Request
    {
        string path = request.Path;
        var full = SafePath.Resolve(Root, path, out var error);
        if (full == null)
        {
            _log?.Warn($"content: refused \"{path}\": {error}");
            _queue.Post(() => request.Fail($"refused path: {error}"));
            return request;
        }
        if (!IsIndexed(path))
        {
            _queue.Post(() => request.Fail($"not found: {path}"));
            return request;
        }
        if (_reads == ContentReads.Inline)
        {
            _queue.Post(Read(request, full, text, decode));
        }
        else
        {
            Interlocked.Increment(ref _pending);
            var token = request.Token;
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                Action done;
                try { done = token.IsCancellationRequested ? () => { } : Read(request, full, text, decode); }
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
        return request;
    }

    // Runs off the main thread in background mode: everything heavy happens here, the returned
    // action only publishes the result.
    Action Read(Request request, string full, Func<byte[], string>? text, Func<byte[], object?>? decode)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Listed but gone, or unreadable: a failed request like any missing file.
            _stale = true;
            string message = e is FileNotFoundException or DirectoryNotFoundException
                ? $"not found: {request.Path}" : $"unreadable: {request.Path}: {e.Message}";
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
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName,
            };
            FileSystemEventHandler changed = (_, _) => _stale = true;
            watcher.Created += changed;
            watcher.Deleted += changed;
            watcher.Renamed += (_, _) => _stale = true;
            watcher.Error += (_, _) => _stale = true;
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
    }
}
