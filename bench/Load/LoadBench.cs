using System.Collections;
using System.Diagnostics;
using System.Text;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;

namespace Vorlek.Bench.Load;

/// <summary>
/// Loading a lesson the way a panel lesson starts: 40 tesk files read one after another, then a
/// voice asked for every slice of every file (300), one after another; 100 voices exist (3 s at
/// 22,050 Hz mono). Counts wall time and frames until the last request is done (frames back to back,
/// and paced at 60 Hz), against reading and decoding the same files on one thread without an engine.
/// </summary>
public static class LoadBench
{
    const int Tesks = 40, Voices = 300, Existing = 100;
    const string Lesson = "spa/bench/";

    sealed class Loader : Behaviour { }

    public static void Run()
    {
        string dir = Directory.CreateTempSubdirectory("vorlek-load-").FullName;
        try
        {
            var (tesks, voices) = MakeLesson(dir);
            Direct(dir, tesks, voices); // warm-up: JIT, page cache, pool threads
            Direct(dir, tesks, voices, decode: true);
            LoadOnce(dir, tesks);
            var runs = Enumerable.Range(0, 7).Select(_ => LoadOnce(dir, tesks)).ToArray();
            // Frames as a 60 Hz display counts them: a request that misses a frame costs 16.7 ms.
            var pacedRuns = Enumerable.Range(0, 7).Select(_ => LoadOnce(dir, tesks, paced: true)).ToArray();
            var direct = Enumerable.Range(0, 7).Select(_ => Direct(dir, tesks, voices)).OrderBy(x => x).ElementAt(3);
            var decoded = Enumerable.Range(0, 7).Select(_ => Direct(dir, tesks, voices, decode: true)).OrderBy(x => x).ElementAt(3);
            var ms = runs.Select(r => r.Ms).OrderBy(x => x).ElementAt(3);
            var frames = pacedRuns.Select(r => r.Frames).OrderBy(x => x).ElementAt(3);
            var last = runs[^1];
            if (last.Texts != Tesks || last.Clips != Existing || last.Failed != Voices - Existing)
                throw new InvalidOperationException($"the lesson loaded {last.Texts} texts, {last.Clips} clips, {last.Failed} failures");

            Console.WriteLine($"load-requests: {Tesks + Voices} requests ({Tesks} texts, {Voices} voices of which {Existing} exist)");
            Console.WriteLine($"load-wall: {ms:0.0} ms");
            Console.WriteLine($"load-frames-at-60hz: {frames} frames (median of 7)");
            Console.WriteLine($"load-frames-at-60hz-max: {pacedRuns.Max(r => r.Frames)} frames");
            Console.WriteLine($"load-frames-back-to-back: {runs.Select(r => r.Frames).OrderBy(x => x).ElementAt(3)} frames");
            Console.WriteLine($"load-direct-read-headers: {direct:0.0} ms (read the same files and the sounds' headers, one thread)");
            Console.WriteLine($"load-ratio-to-direct-read-headers: {ms / direct:0.0} x");
            Console.WriteLine($"load-direct-read-decode: {decoded:0.0} ms (read the same files and decode every sound, one thread)");
            Console.WriteLine($"load-ratio-to-direct-read-decode: {ms / decoded:0.00} x (the lesson goes on while its sounds decode)");
            Console.WriteLine($"load-read-ahead: {last.ReadAhead} files");
            // The same lesson with nothing completed at once but failures: every file read costs a frame.
            var plain = LoadOnce(dir, tesks, TimeSpan.Zero, paced: true);
            Console.WriteLine($"load-wall-at-60hz-without-read-ahead: {plain.Ms:0.0} ms");
            Console.WriteLine($"load-frames-at-60hz-without-read-ahead: {plain.Frames} frames");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>40 tesk files of 7 or 8 slices (300 in all); every third slice has its voice.</summary>
    static (string[] Tesks, string[] Voices) MakeLesson(string dir)
    {
        var ogg = File.ReadAllBytes(FixturePath());
        var tesks = new string[Tesks];
        var voices = new List<string>();
        int slice = 0;
        for (int t = 0; t < Tesks; t++)
        {
            string name = "tesk" + t;
            tesks[t] = name;
            int slices = t < Voices - Tesks * (Voices / Tesks) ? Voices / Tesks + 1 : Voices / Tesks;
            var text = string.Join("|", Enumerable.Range(0, slices).Select(k => $"Frase {k} del archivo {name}, con ñ y tildes: áéíóú."));
            Write(dir, Lesson + name + ".tesk", Encoding.UTF8.GetBytes(text));
            for (int k = 0; k < slices; k++, slice++)
                if (slice % 3 == 0) { Write(dir, $"{Lesson}{name}/{k}.ogg", ogg); voices.Add($"{Lesson}{name}/{k}.ogg"); }
        }
        if (slice != Voices || voices.Count != Existing) throw new InvalidOperationException("lesson shape");
        return (tesks, voices.ToArray());
    }

    static void Write(string dir, string relative, byte[] bytes)
    {
        string full = Path.Combine(dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    sealed record Outcome(double Ms, int Frames, int Texts, int Clips, int Failed, int ReadAhead);

    /// <summary>A fresh engine and content root each time, so nothing read before is reused.</summary>
    static Outcome LoadOnce(string dir, string[] names, TimeSpan? budget = null, bool paced = false)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        using var content = new ContentRoot(dir, engine.MainThread, engine.Log, readAheadFolder: engine.Options.ReadAheadFolder);
        if (budget is { } b) content.FrameBudget = b;
        engine.Content = content;
        var loader = new Node("lesson").Add<Loader>();
        int texts = 0, clips = 0, failed = 0;
        var sw = Stopwatch.StartNew();
        var routine = loader.StartRoutine(LoadLesson(names, () => texts++, () => clips++, () => failed++));
        int frames = 0;
        while (routine.IsRunning)
        {
            host.Step();
            frames++;
            // Paced like a 60 Hz display: a request that misses a frame costs 16.7 ms, not a spin.
            if (paced) while (sw.Elapsed.TotalMilliseconds < frames * 1000.0 / 60) Thread.Sleep(1);
            if (sw.Elapsed.TotalSeconds > 60) throw new TimeoutException("the lesson did not load");
        }
        double ms = sw.Elapsed.TotalMilliseconds;
        return new Outcome(ms, frames, texts, clips, failed, content.ReadAheadCount);
    }

    // What the lesson controller's start routine does.
    static IEnumerator LoadLesson(string[] names, Action text, Action clip, Action failed)
    {
        var audio = new List<string>();
        foreach (var name in names)
            yield return Utils.Load(Lesson + name + ".tesk", (request, error) =>
            {
                if (error) return;
                text();
                int slices = request.Text.Split('|').Length;
                for (int k = 0; k < slices; k++) audio.Add(name + "/" + k);
            });
        foreach (var entry in audio)
            yield return Utils.LoadAudioClip(Lesson + entry + ".ogg", (request, error) =>
            {
                if (error) failed();
                else if (request.Clip != null) clip();
            });
    }

    static double Direct(string dir, string[] tesks, string[] voices, bool decode = false)
    {
        var sw = Stopwatch.StartNew();
        int chars = 0;
        foreach (var t in tesks) chars += Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(dir, Lesson + t + ".tesk"))).Length;
        foreach (var v in voices)
        {
            var clip = AudioClip.FromOgg(File.ReadAllBytes(Path.Combine(dir, v)), v) ?? throw new InvalidOperationException("fixture did not decode");
            if (decode) clip.GetData(new float[clip.Frames * clip.Channels], 0);
        }
        if (chars == 0) throw new InvalidOperationException("empty texts");
        return sw.Elapsed.TotalMilliseconds;
    }

    static string FixturePath() => Vorlek.Bench.Audio.AudioLoadBench.FixturePath();
}
