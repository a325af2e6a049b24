namespace Vorlek.Platform.Services;

/// <summary>
/// A read of the content root. It completes on the main thread: <see cref="MainThreadRequest.IsDone"/>,
/// the data and the error state change together, either while the request is made (its answer was
/// known already: a refused path, a file the index does not list, data read ahead) or inside
/// <see cref="MainThreadQueue.Drain"/> at the start of a later frame; whatever runs after that
/// sees a finished request at once. It never completes on another thread. Release it when done
/// with it (or early, to drop a read nobody waits for); after that its data is gone.
/// </summary>
public class Request : MainThreadRequest
{
    byte[]? _bytes;
    string? _text;

    internal Request(string path, bool withCancel) : base(withCancel) => Path = path;

    public string Path { get; }
    /// <summary>True when the file was missing, refused or unreadable (or its decoding failed).</summary>
    public bool Failed => HasFailed;

    /// <summary>The file's bytes once done (null on failure or after release).</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>The file as UTF-8 text with a leading byte-order mark removed; nothing else is changed.</summary>
    public string? Text => _text ??= _bytes == null ? null : TextCodec.Decode(_bytes);

    internal void Succeed(byte[] bytes, string? text, object? value)
    {
        if (!TryFinish()) return;
        _bytes = bytes;
        _text = text;
        SetValue(value);
    }

    internal void Fail(string error) => FailWith(error);

    private protected virtual void SetValue(object? value) { }
    private protected virtual void ClearValue() { }

    private protected sealed override void DropData()
    {
        _bytes = null;
        _text = null;
        ClearValue();
    }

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
    /// <summary>Files are read and decoded on the thread pool, with read-ahead of the folders the rule names (the game).</summary>
    Background,
    /// <summary>Files are read while the request is made, never ahead, and looked up on the disk; completion still
    /// waits for the next drain (tests that count frames).</summary>
    Inline,
}

/// <summary>Where a read looks: the layer over the content when it holds the file, else the content (the usual); or only one of them.</summary>
public enum ContentSource
{
    Any,
    /// <summary>Only the layer: a file it does not hold fails, whatever the content has.</summary>
    Layer,
    /// <summary>Only the packaged content, as if there were no layer.</summary>
    Package,
}

/// <summary>The bytes of a file, or the failure message a request gets for it.</summary>
internal sealed record ContentBytes(byte[]? Bytes, string? Error);
