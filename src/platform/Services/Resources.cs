namespace Vorlek.Platform.Services;

/// <summary>
/// Packaged resources by path without extension ("Sounds/Ok", "Localization/spa",
/// "Achievements/Notebook", "Pictures/book"): things the game registers in code (templates)
/// and files under a folder ("resources" next to the program). A missing or unreadable
/// resource is null, never an exception; problems other than absence are logged.
/// </summary>
public sealed class Resources
{
    static readonly string[] TextExtensions = ["", ".txt", ".tesk"];
    static readonly string[] ClipExtensions = [".ogg", ".wav"];
    const int PictureCacheSize = 64;

    readonly Dictionary<string, List<(Type Type, Func<object?> Factory)>> _registered = new(StringComparer.Ordinal);
    readonly Dictionary<string, LinkedListNode<(string Path, Picture Picture)>> _pictureIndex = new(StringComparer.Ordinal);
    readonly LinkedList<(string Path, Picture Picture)> _pictureOrder = new();
    readonly Log? _log;

    /// <summary>The folder the files are read from; null when only registered resources exist.</summary>
    public string? Root { get; }

    /// <summary>
    /// Decodes sound files (bytes, file name with extension) into the audio library's clip type;
    /// set by whoever composes the services. Without one, sounds do not load.
    /// </summary>
    public Func<byte[], string, object?>? ClipDecoder { get; set; }

    public Resources(string? root, Log? log = null)
    {
        Root = root == null ? null : Path.GetFullPath(root);
        _log = log;
    }

    /// <summary>The folder "resources" beside the program, where the build copies them.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>Registers a builder under a path; later registrations of the same type win.</summary>
    public void Register<T>(string path, Func<T> factory)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(factory);
        if (!_registered.TryGetValue(path, out var list)) _registered[path] = list = new();
        list.RemoveAll(r => r.Type == typeof(T));
        list.Add((typeof(T), () => factory()));
    }

    public bool IsRegistered(string path) => _registered.ContainsKey(path);

    /// <summary>
    /// A resource of type T: a registered builder for the path first (called on every load, so
    /// templates come out fresh), then files: text for string, ".png" for <see cref="Picture"/>,
    /// the exact file for byte[], ".ogg"/".wav" through <see cref="ClipDecoder"/> for other types.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (path == null) return null;
        if (_registered.TryGetValue(path, out var list))
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (!typeof(T).IsAssignableFrom(list[i].Type)) continue;
                try
                {
                    if (list[i].Factory() is T made) return made;
                }
                catch (Exception e)
                {
                    _log?.Exception(e, $"resources: building \"{path}\"");
                    return null;
                }
            }
        }
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        if (typeof(T) == typeof(Picture)) return LoadPicture(path) as T;
        if (typeof(T) == typeof(byte[])) return LoadBytes(path) as T;
        if (typeof(T) == typeof(object)) return (LoadPicture(path) as T) ?? LoadClip(path) as T ?? LoadText(path) as T;
        return LoadClip(path) as T;
    }

    /// <summary>Text of "path", "path.txt" or "path.tesk", decoded as UTF-8 (a leading BOM dropped).</summary>
    public string? LoadText(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var bytes = ReadFile(path + ext);
            if (bytes != null) return TextCodec.Decode(bytes);
        }
        return null;
    }

    /// <summary>The bytes of the file at exactly this path (extension included).</summary>
    public byte[]? LoadBytes(string path) => ReadFile(path);

    /// <summary>The picture "path.png" (or "path" when it already names the file); shared, do not change its pixels.</summary>
    public Picture? LoadPicture(string path)
    {
        if (path == null) return null;
        if (_pictureIndex.TryGetValue(path, out var node))
        {
            _pictureOrder.Remove(node);
            _pictureOrder.AddFirst(node);
            return node.Value.Picture;
        }
        string file = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : path + ".png";
        var bytes = ReadFile(file);
        if (bytes == null) return null;
        if (!Png.ReadSize(bytes, out int width, out int height))
        {
            _log?.Warn($"resources: \"{file}\" is not a readable PNG");
            return null;
        }
        // Decoded when first drawn or read, not before; shared pictures never change, so a window that has
        // one on the GPU may let go of its pixels, which are decoded again if asked for.
        var picture = Picture.Deferred(width, height, () =>
        {
            var decoded = Png.Decode(ReadFile(file), path);
            if (decoded == null) _log?.Warn($"resources: \"{file}\" is not a readable PNG");
            return decoded?.Pixels;
        }, path);
        var added = _pictureOrder.AddFirst((path, picture));
        _pictureIndex[path] = added;
        if (_pictureOrder.Count > PictureCacheSize)
        {
            _pictureIndex.Remove(_pictureOrder.Last!.Value.Path);
            _pictureOrder.RemoveLast();
        }
        return picture;
    }

    /// <summary>A sound "path.ogg" or "path.wav" decoded by <see cref="ClipDecoder"/>.</summary>
    public object? LoadClip(string path)
    {
        var decoder = ClipDecoder;
        if (decoder == null || path == null) return null;
        foreach (var ext in ClipExtensions)
        {
            var bytes = ReadFile(path + ext);
            if (bytes == null) continue;
            try
            {
                var clip = decoder(bytes, path + ext);
                if (clip != null) return clip;
                _log?.Warn($"resources: \"{path}{ext}\" could not be decoded");
            }
            catch (Exception e)
            {
                _log?.Warn($"resources: \"{path}{ext}\" could not be decoded: {e.Message}");
            }
        }
        return null;
    }

    byte[]? ReadFile(string relative)
    {
        if (Root == null) return null;
        var full = SafePath.Resolve(Root, relative, out var error);
        if (full == null)
        {
            _log?.Warn($"resources: refused \"{relative}\": {error}");
            return null;
        }
        try
        {
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"resources: could not read \"{relative}\": {e.Message}");
            return null;
        }
    }
}
