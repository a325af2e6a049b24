using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Scenes;

namespace Vorlek.Tests;

/// <summary>
/// Walks every panel of every registered lesson (every scene run by an <see cref="Activity"/>) and listens
/// to the narrator: each sentence's bubble, once popped up, must cover no text, nothing that answers a
/// touch and nothing marked to keep clear. A lesson that opens at a later panel (<see cref="LessonStart"/>)
/// is walked panel by panel as a child would find each; any other is walked from its start. Each panel is
/// left, once the narrator is silent, as if the learner had done it.
/// </summary>
public class BubbleWalkTests
{
    const float Dt = 0.05f;
    /// <summary>Silence after which the walk leaves a panel that waits for the learner.</summary>
    const float Silence = 2.5f;

    /// <summary>Every lesson at the screen's size. xunit runs the cases of one class one after another: the smaller
    /// screen has a class of its own (<see cref="OnASmallerScreen"/>), so that the two sizes run side by side. Finding
    /// the lessons opens every scene, so it is left to the run, beside the other tests, not to their discovery.</summary>
    public static TheoryData<string, int, int> LessonNames(int width, int height)
    {
        var names = new TheoryData<string, int, int>();
        foreach (var name in Lessons.Value) names.Add(name, width, height);
        return names;
    }

    static readonly Lazy<string[]> Lessons = new(() =>
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        return Enumerable.Range(0, host.Engine.Scenes.Count).Select(i => host.Engine.Scenes.NameOf(i))
            .Where(name => Open(name, 0, 1920, 1080, out _) != null).ToArray();
    });

    public class OnASmallerScreen
    {
        [Theory]
        [MemberData(nameof(LessonNames), 1280, 720, MemberType = typeof(BubbleWalkTests), DisableDiscoveryEnumeration = true)]
        public void TheNarratorsBubbleNeverCoversWhatAPanelShows(string scene, int width, int height) => Check(scene, width, height);
    }

    /// <summary>A fresh run of the scene opened at <paramref name="panel"/>; its lesson once loaded, or null for a scene without one.</summary>
    static Activity? Open(string scene, int panel, int width, int height, out HeadlessHost host)
    {
        host = new HeadlessHost(screen: new System.Numerics.Vector2(width, height)) { FrameTime = Dt };
        var engine = host.Engine;
        engine.Content = new ContentRoot(ContentRoot.DefaultRoot, engine.MainThread, engine.Log, ContentReads.Inline);
        GameScenes.Register(engine.Scenes);
        LessonStart.Panel = panel;
        engine.Scenes.LoadNow(scene);
        host.Step(2);
        var lesson = Game.Scenes.FindFirst<Activity>();
        if (lesson == null || lesson.Panels.Length == 0) return null;
        for (int i = 0; i < 600 && lesson.LoadingScreen != null; i++) host.Step();
        Assert.Null(lesson.LoadingScreen);
        return lesson;
    }

    [Theory]
    [MemberData(nameof(LessonNames), 1920, 1080, DisableDiscoveryEnumeration = true)]
    public void TheNarratorsBubbleNeverCoversWhatAPanelShows(string scene, int width, int height) => Check(scene, width, height);

    static void Check(string scene, int width, int height)
    {
        var problems = new List<string>();
        var probe = Open(scene, 1, width, height, out _)!;
        bool opensAtPanels = probe.Panels.Length > 1 && probe.CurrentPanel == 1;
        int panels = probe.Panels.Length;
        if (opensAtPanels)
            for (int n = 0; n < panels; n++) Walk(scene, n, n, width, height, problems);
        else Walk(scene, 0, panels - 1, width, height, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>Opens the lesson at <paramref name="from"/> and listens until it has left panel <paramref name="until"/>.</summary>
    static void Walk(string scene, int from, int until, int width, int height, List<string> problems)
    {
        var lesson = Open(scene, from, width, height, out var host)!;
        SpeechBubble? checkedBubble = null;
        int leftPanel = -1;
        float quiet = 0;
        for (float t = 0; t < 300 && lesson.Exists() && lesson.CurrentPanel <= until && Game.Scenes.Active?.Name == scene; t += Dt)
        {
            host.Step();
            var bubble = Talk.Instance.CurrentSpeechBubble;
            if (bubble.Exists() && bubble != checkedBubble && BubbleClearance.Settled)
            {
                foreach (var p in BubbleClearance.Covered(host.Engine)) problems.Add($"{scene} at {width}×{height}, panel {lesson.CurrentPanel}: {p}");
                checkedBubble = bubble;
                if (lesson.Speaking) lesson.Skip();
            }
            // A bubble that is part of a panel (a definition to find) stays up while the panel waits.
            if (lesson.Speaking)
            {
                quiet = 0;
                continue;
            }
            quiet += Dt;
            // The panel waits for the learner: go on as if it had been done (once per panel).
            if (quiet >= Silence && leftPanel != lesson.CurrentPanel && lesson.CurrentPanel < lesson.Panels.Length)
            {
                leftPanel = lesson.CurrentPanel;
                lesson.Next();
                quiet = 0;
            }
        }
        Assert.True(!lesson.Exists() || lesson.CurrentPanel > until || Game.Scenes.Active?.Name != scene,
            $"{scene}: the walk did not get past panel {until} (stuck at {lesson.CurrentPanel})");
    }
}
