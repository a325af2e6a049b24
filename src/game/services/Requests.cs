using System.Collections;
using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Audio;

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

    /// <summary>Reads and decodes an OGG Vorbis file of the content root; the flag is true when it FAILED.</summary>
    public static IEnumerator LoadAudioClip(string path, Callbacks.OnLoad? onLoad = null)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        var request = Game.Content.Read(path, bytes => AudioClip.FromOgg(bytes, name));
        try
        {
            yield return request;
            bool failed = request.Failed || request.Value == null;
            var loaded = new LoadedRequest { Clip = failed ? null : request.Value, IsError = failed, Error = request.Error ?? "" };
            onLoad?.Invoke(loaded, failed);
        }
        finally { request.Release(); }
    }
}
