using Vorlek.Platform.Services;
using Vorlek.Yanakuq;

namespace Vorlek.Tests.Yanakuq;

/// <summary>
/// The real Yanakuq scene opened headless at one panel, as the app's --panel does, on a private copy of
/// the lesson's content in which a test may change or remove files.
/// </summary>
public sealed class YanakuqLesson : LessonRun, IDisposable
{
    public Vorlek.Yanakuq.Yanakuq Lesson { get; }
    readonly string _root;

    /// <param name="panel">The panel the lesson opens at.</param>
    /// <param name="edits">Files of the lesson to replace (text) or remove (null) in every language.</param>
    public YanakuqLesson(int panel, params (string File, string? Text)[] edits) : base(YanakuqScene.Name, YanakuqScene.Build)
    {
        _root = Path.Combine(Path.GetTempPath(), "yanakuq-" + Guid.NewGuid().ToString("N"));
        foreach (var language in Directory.GetDirectories(ContentRoot.DefaultRoot))
        {
            var from = Path.Combine(language, "yanakuq");
            if (!Directory.Exists(from)) continue;
            var to = Path.Combine(_root, Path.GetFileName(language), "yanakuq");
            CopyTree(from, to);
            foreach (var (file, text) in edits)
            {
                var path = Path.Combine(to, file + ".tesk");
                if (text == null) File.Delete(path);
                else File.WriteAllText(path, text);
            }
        }
        UseContent(_root);
        Learner.DragSteps = 12;
        LessonStart.Panel = panel;
        Lesson = Open<Vorlek.Yanakuq.Yanakuq>();
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public T Panel<T>(int nth = 0) where T : Panel => Lesson.Panels.OfType<T>().ElementAt(nth);

    public AudioManager Sounds => AudioManager.instance!;

    public static string? BubbleText => NarratorBubble.Text;

    /// <summary>Skips the narrator until the lesson stands at <paramref name="panel"/>.</summary>
    public bool SkipTo(int panel, float seconds = 30) =>
        SkipUntil(() => Lesson.CurrentPanel == panel && Lesson.Panels[panel].Node.ActiveInHierarchy, seconds);

    public void Dispose()
    {
        OrderDrag.CanMove = false;
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
