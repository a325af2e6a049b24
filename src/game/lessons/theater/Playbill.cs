using System.Collections;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Theater;

/// <summary>What a spoken file of the play is for.</summary>
public enum ScriptUse
{
    /// <summary>The dialog of a <see cref="Performance"/>, which plays it from 5 s in.</summary>
    PerformanceDialog,
    /// <summary>The spoken introduction of a <see cref="Tarpuq"/>.</summary>
    Introduction,
    /// <summary>Said as soon as the play is ready (the welcome of a plain theater).</summary>
    Welcome,
    /// <summary>Said when its act is shown (the roulette's rules).</summary>
    WhenShown,
}

/// <summary>One spoken file of the play: its tesk name, what it is for and, for acts, which act.</summary>
public sealed class Script
{
    public string Code = "";
    public ScriptUse Use;
    public Act? Act;

    /// <summary>The joined voice, once loaded.</summary>
    public AudioClip? Clip;
    /// <summary>Sentence k is heard from Starts[k] to Ends[k] seconds into <see cref="Clip"/>.</summary>
    public string[] Lines = Array.Empty<string>();
    public float[] Starts = Array.Empty<float>(), Ends = Array.Empty<float>();
}

/// <summary>
/// The spoken side of a theater. Before the play starts it reads each spoken file of the lesson and the voice of
/// every sentence, and joins them into one clip per file (a performance's clip begins with the 5 seconds it
/// skips; a sentence without a voice gets the time a child needs to read it). Then it hands the clips to their
/// acts, switches the theater on, and while any of its clips is heard it shows the sentence being spoken.
/// </summary>
public class Playbill : Behaviour
{
    /// <summary>The theater, switched off in the scene until the voices are ready.</summary>
    public Theater? Controller;
    public List<Script> Scripts = new();
    /// <summary>The caption box and its text, shown while a sentence is spoken.</summary>
    public Node? CaptionBox;
    public TextLabel? Caption;

    public const float Gap = 0.45f;
    public const int Rate = 22050;

    public bool Ready { get; private set; }
    readonly HashSet<Script> _said = new();

    protected override void OnStart() => StartRoutine(Prepare());

    IEnumerator Prepare()
    {
        CaptionBox?.SetActive(false);
        var theater = Controller;
        string path = theater?.Path ?? "spa/theater/";
        foreach (var script in Scripts)
        {
            string text = "";
            yield return Utils.Load(path + script.Code + ".tesk", (r, failed) => { if (!failed) text = r.Text; });
            script.Lines = text.Length == 0 ? Array.Empty<string>() : text.Split('|').Select(l => l.Trim()).ToArray();
            var voices = new AudioClip?[script.Lines.Length];
            for (int k = 0; k < voices.Length; k++)
            {
                int line = k;
                yield return Utils.LoadAudioClip(path + script.Code + "/" + k + ".ogg", (r, failed) => { if (!failed) voices[line] = r.Clip; });
            }
            Join(script, voices, script.Use == ScriptUse.PerformanceDialog ? Performance.DialogStart : 0);
            switch (script.Use)
            {
                case ScriptUse.PerformanceDialog when script.Act is Performance p: p.Dialog = script.Clip; break;
                case ScriptUse.Introduction when theater is Tarpuq t: t.InitVoice = script.Clip; break;
            }
        }
        Ready = true;
        if (theater != null) theater.Enabled = true;
        foreach (var s in Scripts)
            if (s.Use == ScriptUse.Welcome) Say(s);
    }

    /// <summary>One mono clip: the lead's silence, then each sentence's voice (or its reading time) and a pause.</summary>
    public static void Join(Script script, AudioClip?[] voices, float lead)
    {
        var samples = new List<float>((int)(Rate * (lead + 10)));
        samples.AddRange(new float[(int)(lead * Rate)]);
        script.Starts = new float[voices.Length];
        script.Ends = new float[voices.Length];
        for (int k = 0; k < voices.Length; k++)
        {
            script.Starts[k] = samples.Count / (float)Rate;
            var v = voices[k];
            if (v != null && v.Frames > 0) samples.AddRange(Mono(v));
            else samples.AddRange(new float[(int)(ReadingTime(script.Lines[k]) * Rate)]);
            script.Ends[k] = samples.Count / (float)Rate;
            samples.AddRange(new float[(int)(Gap * Rate)]);
        }
        script.Clip = AudioClip.FromSamples(script.Code, samples.ToArray(), 1, Rate);
    }

    /// <summary>Seconds a young reader needs for a sentence that has no voice.</summary>
    public static float ReadingTime(string line) =>
        1.5f + 0.5f * line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;

    /// <summary>The clip's samples as one channel at <see cref="Rate"/> (voices made elsewhere may differ).</summary>
    static float[] Mono(AudioClip clip)
    {
        var data = new float[clip.Frames * clip.Channels];
        clip.GetData(data, 0);
        var mono = new float[clip.Frames];
        for (int i = 0; i < clip.Frames; i++)
        {
            float sum = 0;
            for (int c = 0; c < clip.Channels; c++) sum += data[i * clip.Channels + c];
            mono[i] = sum / clip.Channels;
        }
        if (clip.Frequency == Rate || clip.Frequency <= 0) return mono;
        int n = (int)((long)mono.Length * Rate / clip.Frequency);
        var resampled = new float[n];
        double step = clip.Frequency / (double)Rate;
        for (int i = 0; i < n; i++)
        {
            double x = i * step;
            int a = Math.Min((int)x, mono.Length - 1), b = Math.Min(a + 1, mono.Length - 1);
            resampled[i] = (float)(mono[a] + (mono[b] - mono[a]) * (x - a));
        }
        return resampled;
    }

    void Say(Script s)
    {
        if (s.Clip != null) AudioManager.instance?.Say(s.Clip, true, 0);
    }

    // The caption follows the voice: frames while one plays (the audio brings them), none otherwise.
    protected override double NextChange =>
        AudioManager.instance?.DialogSource is { IsPlaying: true } || CaptionBox is { ActiveSelf: true } ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        if (!Ready) return;
        foreach (var s in Scripts)
            if (s.Use == ScriptUse.WhenShown && s.Act != null && s.Act.Node.ActiveSelf && _said.Add(s)) Say(s);
        ShowCaption();
    }

    /// <summary>The sentence heard now, if one of the play's clips is playing.</summary>
    public string? SpokenLine
    {
        get
        {
            var voice = AudioManager.instance?.DialogSource;
            if (voice == null || !voice.IsPlaying || voice.Clip == null) return null;
            float t = voice.Time;
            foreach (var s in Scripts)
            {
                if (s.Clip != voice.Clip) continue;
                for (int k = 0; k < s.Lines.Length; k++)
                    if (t >= s.Starts[k] - 0.05f && t < s.Ends[k] + Gap) return s.Lines[k];
            }
            return null;
        }
    }

    void ShowCaption()
    {
        var line = SpokenLine;
        if (CaptionBox != null && CaptionBox.ActiveSelf != (line != null)) CaptionBox.SetActive(line != null);
        if (line != null && Caption != null && Caption.Text != line) Caption.Text = line;
    }
}
