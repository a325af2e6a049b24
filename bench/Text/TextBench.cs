/*
 * Times text layout under different degrees of reuse, on random marked-up texts built once and
 * shared by the passes. LayoutAll keeps any TextLayout already in the array it is given, so a new
 * array makes a cold pass and the kept array a cached one. Time runs an action once, Median takes
 * the middle of 21 runs, and without the font folder nothing is measured.
 */
using System.Diagnostics;
using Vorlek.Platform.Text;

namespace Vorlek.Bench.Text;

/// <summary>Layout of 100 texts of 30–200 characters: first run (glyphs rasterised), cold (new layouts), cached, best fit.</summary>
public static class TextBench
{
    const int Texts = 100;

    public static void Run()
    {
        var folder = FontFolder();
        if (folder == null) { Console.WriteLine("text: skipped (Andika not found)"); return; }

        // A fixed seed gives the same texts on each run, so figures can be compared.
        var rng = new Random(7);
        const string words = "el la niño niña cóndor montaña río lluvia casa árbol ɨ̈ma ñandú sol luna agua maíz papa chacra canción cuento";
        var pool = words.Split(' ');
        var settings = new TextSettings[Texts];
        for (int i = 0; i < Texts; i++)
        {
            // Next(171) yields 0 to 170, hence 30 to 200. The target counts markup too: a coloured
            // "sol" with its space adds 27 characters, and the last word may overshoot.
            int length = 30 + rng.Next(171);
            var sb = new System.Text.StringBuilder();
            while (sb.Length < length)
            {
                var w = pool[rng.Next(pool.Length)];
                sb.Append(rng.Next(8) == 0 ? $"<color=#66d333>{w}</color>" : rng.Next(10) == 0 ? $"<b>{w}</b>" : w).Append(' ');
            }
            settings[i] = new TextSettings { Text = sb.ToString().TrimEnd(), FontSize = 28 + rng.Next(12), Width = 300 + rng.Next(500), Height = 400 };
        }

        // Timed once, not as a median, because a repeat would find the glyphs already rasterised.
        // This font is then dropped and the later passes load their own.
        using (var first = Font.LoadFamily(folder, "Andika"))
            Print("text_layout_first", Time(() => LayoutAll(first, settings, new TextLayout[Texts])), "ms");

        using var font = Font.LoadFamily(folder, "Andika");
        LayoutAll(font, settings, new TextLayout[Texts]); // glyphs in the atlases
        Print("text_layout_cold", Median(() => LayoutAll(font, settings, new TextLayout[Texts])), "ms");

        var bestFit = settings.Select(s => s with { BestFit = true, MinSize = 10, MaxSize = 80, Height = 150 }).ToArray();
        // An untimed pass first, so the median leaves out the first-use work of best fit.
        LayoutAll(font, bestFit, new TextLayout[Texts]);
        Print("text_best_fit_cold", Median(() => LayoutAll(font, bestFit, new TextLayout[Texts])), "ms");

        var kept = new TextLayout[Texts];
        // Fills the kept array; the passes after it lay out the same objects again with equal
        // settings.
        LayoutAll(font, settings, kept);
        Print("text_layout_cached", Median(() => LayoutAll(font, settings, kept)) * 1000, "us");
        // The counter covers this thread only, and the difference is taken before Print formats
        // its line.
        long before = GC.GetAllocatedBytesForCurrentThread();
        LayoutAll(font, settings, kept);
        Print("text_layout_cached_alloc", GC.GetAllocatedBytesForCurrentThread() - before, "bytes");

        // A fade: every frame a new text colour, the layout itself unchanged.
        float alpha = 0;
        Print("text_recolour", Median(() =>
        {
            // Steps by 0.05 and wraps below 1, so each pass has a different colour from the one
            // before and cannot count as unchanged.
            alpha = (alpha + 0.05f) % 1f;
            for (int i = 0; i < Texts; i++) kept[i].Layout(settings[i] with { Font = font, Color = new Vorlek.Platform.Color(0, 0, 0, alpha) });
        }) * 1000, "us");

        int glyphs = 0;
        for (int i = 0; i < Texts; i++) glyphs += kept[i].Layout(settings[i] with { Font = font }).Glyphs.Count;
        Print("text_glyphs", glyphs, "quads");
    }

    static void LayoutAll(Font font, TextSettings[] settings, TextLayout[] layouts)
    {
        for (int i = 0; i < settings.Length; i++)
        {
            layouts[i] ??= new TextLayout();
            layouts[i].Layout(settings[i] with { Font = font });
        }
    }

    static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    static double Median(Action a)
    {
        var times = Enumerable.Range(0, 21).Select(_ => Time(a)).Order().ToArray();
        // Index 10 of 21 sorted times, so a few slow runs do not move the result.
        return times[times.Length / 2];
    }

    static void Print(string metric, double value, string unit) =>
        Console.WriteLine($"{metric}: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} {unit}");

    static string? FontFolder()
    {
        // Climbs from the program's folder to the drive root and takes the first match, so the
        // resources' own font wins over the system copy. Null makes Run skip.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "resources", "Fonts", "Andika-Regular.ttf")))
                return Path.Combine(dir.FullName, "resources", "Fonts");
        const string system = "/usr/share/fonts/truetype/andika";
        return File.Exists(Path.Combine(system, "Andika-Regular.ttf")) ? system : null;
    }
}
