using System.Diagnostics;
using System.Runtime.CompilerServices;
using Vorlek.Platform.Audio;

namespace Vorlek.Bench.Audio;

/// <summary>
/// Loading a lesson's voices: 100 OGG clips of 3 s at 22,050 Hz mono (an espeak-ng sentence,
/// voice-3s.ogg beside this file). Compares the time until every clip's length is known with the
/// time until every sample is decoded, and a plain one-thread decode; then the mixer's cost per frame.
/// </summary>
public static class AudioLoadBench
{
    const int Clips = 100;

    public static void Run()
    {
        var bytes = File.ReadAllBytes(FixturePath());
        var copies = Enumerable.Range(0, Clips).Select(_ => (byte[])bytes.Clone()).ToArray();

        Load(copies); // warm-up: JIT and pool threads
        var runs = Enumerable.Range(0, 5).Select(_ => Load(copies)).ToArray();
        double Median(Func<(double Known, double FirstFrame, double All, double Serial), double> f) =>
            runs.Select(f).OrderBy(x => x).ElementAt(runs.Length / 2);

        Console.WriteLine($"audio-clips: {Clips} clips");
        Console.WriteLine($"audio-clip-length: 3 s");
        Console.WriteLine($"audio-length-known: {Median(r => r.Known):0.0} ms");
        Console.WriteLine($"audio-first-frame-ready: {Median(r => r.FirstFrame):0.0} ms");
        Console.WriteLine($"audio-all-decoded: {Median(r => r.All):0.0} ms");
        Console.WriteLine($"audio-serial-decode: {Median(r => r.Serial):0.0} ms");
        Console.WriteLine($"audio-decode-speed: {Clips * 3.0 / (Median(r => r.Serial) / 1000):0} x real time (one thread)");

        MixerFrame();
    }

    static (double Known, double FirstFrame, double All, double Serial) Load(byte[][] copies)
    {
        var sw = Stopwatch.StartNew();
        var clips = new AudioClip[Clips];
        for (int i = 0; i < Clips; i++)
            clips[i] = AudioClip.FromOgg(copies[i], $"voice/{i}") ?? throw new InvalidOperationException("fixture did not decode");
        double known = sw.Elapsed.TotalMilliseconds;

        // The last clip requested is the one a lesson would least expect to be ready: play its first frame.
        var mixer = new Mixer();
        mixer.Play(clips[^1]);
        mixer.Render(new float[735 * 2], 735);
        double first = sw.Elapsed.TotalMilliseconds;

        foreach (var c in clips) c.WaitDecoded();
        double all = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        foreach (var b in copies) AudioClip.FromOgg(b, background: false)!.WaitDecoded();
        double serial = sw.Elapsed.TotalMilliseconds;
        return (known, first, all, serial);
    }

    static void MixerFrame()
    {
        static AudioClip Noise(int frames, int channels, int rate, int seed)
        {
            var r = new Random(seed);
            var s = new float[frames * channels];
            for (int i = 0; i < s.Length; i++) s[i] = (float)(r.NextDouble() - 0.5) * 0.5f;
            return AudioClip.FromSamples("noise", s, channels, rate);
        }

        var sys = new AudioSystem();
        var music = sys.CreatePlayer("music");
        music.Clip = Noise(44100 * 4, 2, 44100, 1);
        music.Loop = true;
        music.Volume = 0.15f;
        music.Play();
        var voice = sys.CreatePlayer("voice");
        voice.Clip = Noise(22050 * 30, 1, 22050, 2);
        voice.Loop = true; // every voice loops so that all four sound through the whole measurement
        voice.Play();
        var efx = sys.CreatePlayer("efx");
        efx.Clip = Noise(22050 * 30, 1, 22050, 3);
        efx.Pitch = 1.05f;
        efx.Loop = true;
        efx.Play();
        var shot = sys.CreatePlayer("shot");
        shot.Clip = Noise(44100 * 2, 2, 22050, 4);
        shot.Pitch = 0.97f;
        shot.Loop = true;
        shot.Play();

        const int frames = 3000;
        // Long enough for the JIT to settle on its optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) sys.Update(1.0 / 60);
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) sys.Update(1.0 / 60);
        double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        if (sys.Mixer.VoiceCount != 4) throw new InvalidOperationException("a voice stopped during the measurement");
        Console.WriteLine($"audio-mix-frame: {us:0.0} us (4 voices, 735 frames at 44.1 kHz stereo)");
        Console.WriteLine($"audio-mix-alloc: {alloc / (double)frames:0} bytes/frame");
    }

    /// <summary>The 3 s voice the audio and load benchmarks decode.</summary>
    internal static string FixturePath([CallerFilePath] string source = "")
    {
        string[] candidates =
        [
            Path.Combine(Path.GetDirectoryName(source) ?? "", "voice-3s.ogg"),
            Path.Combine("bench", "Audio", "voice-3s.ogg"),
            Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Audio", "voice-3s.ogg"),
        ];
        return candidates.FirstOrDefault(File.Exists) ?? throw new FileNotFoundException("voice-3s.ogg not found", candidates[0]);
    }
}
