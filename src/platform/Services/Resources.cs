using Vorlek.Platform.Audio;

namespace Vorlek.Platform.Services;

/// <summary>
/// Packaged resources by path without extension ("Sounds/Ok", "Localization/spa",
/// "Achievements/Notebook", "Pictures/book"): things the game registers in code (templates)
/// and files under a folder ("resources" next to the program). A missing or unreadable
/// resource is null, never an exception. A picture or sound asked for and not there is a fault
/// of the scene that asks: it is logged as an error, once per path; the Find methods are for
/// resources that may rightly be absent.
/// </summary>
public sealed class Resources
{
    static readonly string[] ClipExtensions = [".ogg", ".wav"];
    const int PictureCacheSize = 64;

    readonly Dictionary<string, List<(Type Type, Func<object?> Factory)>> _registered = new(StringComparer.Ordinal);
    readonly Dictionary<string, LinkedListNode<(string Path, Picture Picture)>> _pictureIndex = new(StringComparer.Ordinal);
    readonly LinkedList<(string Path, Picture Picture)> _pictureOrder = new();
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly IReadOnlyList<string> _textEndings;
    readonly Log? _log;

    /// <summary>The folder the files are read from; null when only registered resources exist.</summary>
    public string? Root { get; }

    /// <summary>Decodes a sound file (bytes, file name with extension); OGG Vorbis and WAV unless replaced.</summary>
    public Func<byte[], string, AudioClip?> ClipDecoder { get; set; } = DecodeClip;

    /// <summary>Files under <paramref name="root"/>; <paramref name="textEndings"/> are tried after a text's path, in order ("" is the path itself).</summary>
    public Resources(string? root, Log? log = null, IReadOnlyList<string>? textEndings = null)
    {
        Root = root == null ? null : Path.GetFullPath(root);
        _log = log;
        _textEndings = textEndings ?? PlatformOptions.Neutral.TextEndings;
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
    /// the exact file for byte[], ".ogg"/".wav" for <see cref="AudioClip"/>, any of them for object.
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
        if (typeof(T) == typeof(AudioClip)) return LoadClip(path) as T;
        if (typeof(T) == typeof(object)) return (FindPicture(path) as T) ?? FindClip(path) as T ?? LoadText(path) as T;
        return null;
    }

    /// <summary>Text of "path" with the first of the text endings that exists, decoded as UTF-8 (a leading BOM dropped).</summary>
    public string? LoadText(string path)
    {
        foreach (var ext in _textEndings)
        {
            var bytes = ReadFile(path + ext);
            if (bytes != null) return TextCodec.Decode(bytes);
        }
        return null;
    }

    /// <summary>The bytes of the file at exactly this path (extension included).</summary>
    public byte[]? LoadBytes(string path) => ReadFile(path);

    /// <summary>
    /// The picture "path.png" (or "path" when it already names the file); shared, do not change its
    /// pixels. Absent, it is logged once as an error.
    /// </summary>
    public Picture? LoadPicture(string path) => FindPicture(path) ?? Missing<Picture>("picture", path);

    /// <summary>The picture, or null without a word when there is none (a picture that may rightly be absent).</summary>
    public Picture? FindPicture(string path)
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

    /// <summary>The sound "path.ogg" or "path.wav"; absent, it is logged once as an error.</summary>
    public AudioClip? LoadClip(string path) => FindClip(path) ?? Missing<AudioClip>("sound", path);

    /// <summary>The sound, or null without a word when there is none.</summary>
    public AudioClip? FindClip(string path)
    {
        if (path == null) return null;
        foreach (var ext in ClipExtensions)
        {
            var bytes = ReadFile(path + ext);
            if (bytes == null) continue;
            try
            {
                var clip = ClipDecoder(bytes, path + ext);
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

    T? Missing<T>(string kind, string? path) where T : class
    {
        // Once per path: a scene that asks every frame would bury every other line.
        if (path != null && _log != null && _reported.Add(kind + ":" + path))
            _log.Error($"resources: no {kind} \"{path}\" under {Root ?? "(no folder)"}");
        return null;
    }

    static AudioClip? DecodeClip(byte[] bytes, string name)
    {
        string clipName = Path.ChangeExtension(name, null) ?? name;
        return name.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? AudioClip.FromWav(bytes, clipName) : AudioClip.FromOgg(bytes, clipName);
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
