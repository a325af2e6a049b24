using System.Collections;
using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;

/// <summary>Form fields of a post, in order.</summary>
public sealed class WebForm
{
    public List<KeyValuePair<string, string>> Fields { get; } = new();
    public void AddField(string name, string value) => Fields.Add(new(name, value));
}

public static partial class Utils
{
    /// <summary>Posts the form to the service page <paramref name="path"/>.php; the flag is true on success.</summary>
    public static IEnumerator Bridge(string path, WebForm form, Callbacks.OnLoad? onLoad = null)
    {
        yield return WaitForService();
        var request = Game.Http.PostForm(ServiceBaseAddress + path + ".php", form.Fields);
        try
        {
            yield return request;
            var loaded = new LoadedRequest
            {
                Text = request.Body ?? "", IsError = !request.Succeeded, Error = request.Error ?? "", Status = request.Status,
            };
            onLoad?.Invoke(loaded, request.Succeeded);
        }
        finally { request.Release(); }
    }

    /// <summary>Reads a text file of the content root; the flag is true when the read FAILED.</summary>
    public static IEnumerator Load(string path, Callbacks.OnLoad? onLoad = null)
    {
        var request = Game.Content.ReadText(path);
        try
        {
            yield return request;
            var loaded = new LoadedRequest { Text = request.Failed ? "" : request.Text ?? "", IsError = request.Failed, Error = request.Error ?? "" };
            onLoad?.Invoke(loaded, request.Failed);
        }
        finally { request.Release(); }
    }

    /// <summary>
    /// Reads and decodes a voice of the content root; the flag is true when it FAILED. The voice is the OGG
    /// Vorbis file asked for or, when there is none, a WAV file of the same name beside it (what the studio
    /// records). A voice travels with its text: when the layer over the content holds the tesk file the voice
    /// belongs to (name/k.ogg belongs to name.tesk), the voice comes from the layer too, never from below.
    /// </summary>
    public static IEnumerator LoadAudioClip(string path, Callbacks.OnLoad? onLoad = null)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        var content = Game.Content;
        var from = VoiceSource(content, path);
        string chosen = path;
        if (!content.Exists(path, from) && path.EndsWith(".ogg", StringComparison.Ordinal) && content.Exists(path[..^4] + ".wav", from))
            chosen = path[..^4] + ".wav";
        var request = content.Read(chosen, bytes => DecodeVoice(bytes, name), from);
        try
        {
            yield return request;
            bool failed = request.Failed || request.Value == null;
            var loaded = new LoadedRequest { Clip = failed ? null : request.Value, IsError = failed, Error = request.Error ?? "" };
            onLoad?.Invoke(loaded, failed);
        }
        finally { request.Release(); }
    }

    static ContentSource VoiceSource(ContentRoot content, string path)
    {
        if (content.Layer == null) return ContentSource.Any;
        int slash = path.LastIndexOf('/');
        if (slash <= 0) return ContentSource.Any;
        return content.InLayer(path[..slash] + ".tesk") ? ContentSource.Layer : ContentSource.Package;
    }

    /// <summary>OGG Vorbis or WAV, told apart by their first bytes.</summary>
    public static AudioClip? DecodeVoice(byte[] bytes, string name) =>
        bytes.AsSpan().StartsWith("RIFF"u8) ? AudioClip.FromWav(bytes, name) : AudioClip.FromOgg(bytes, name);
}
