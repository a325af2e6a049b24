using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Services;

namespace Vorlek.Tests;

/// <summary>
/// One headless run of a lesson, set up as the game opens it: scene 0 an empty menu to return to, scene 1 the
/// lesson, a learner at the host's pointer and keys, and every clip the sound desk starts, in order. The
/// walkthroughs and the panel fixtures all start from here.
/// </summary>
public class LessonRun
{
    public const string MenuName = "Menu";

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Learner Learner { get; }
    /// <summary>Every clip started, in order.</summary>
    public List<AudioClip> Heard { get; } = new();

    /// <summary>The game's own content, as the app reads it.</summary>
    public static string GameContent => ContentRoot.DefaultRoot;

    /// <param name="scene">The lesson scene's name.</param>
    /// <param name="build">Builds the lesson scene (null: <see cref="BuildScene"/>).</param>
    /// <param name="content">The content root the lesson reads (null: none; the test puts the lesson's files in).</param>
    /// <param name="screen">The screen's size (null: the host's).</param>
    public LessonRun(string scene, SceneBuilder? build = null, string? content = null, Vector2? screen = null)
    {
        Host = new HeadlessHost(screen: screen);
        var engine = Host.Engine;
        if (content != null) UseContent(content);
        engine.Scenes.Register(0, MenuName, s => _ = new Node(MenuName));
        engine.Scenes.Register(1, scene, build ?? BuildScene);
        engine.Audio.Started += (_, clip, _) => Heard.Add(clip);
        Learner = new Learner(Host);
    }

    /// <summary>Builds the lesson scene when it is loaded, for a run made without a builder.</summary>
    protected virtual void BuildScene(Scene scene) { }

    /// <summary>The lesson reads its files from <paramref name="root"/>, inline (as the game does, without the waits).</summary>
    public void UseContent(string root) => Engine.Content = new ContentRoot(root, Engine.MainThread, Engine.Log, ContentReads.Inline);

    /// <summary>Opens the lesson's scene, as the menu does.</summary>
    public void Load() => Engine.Scenes.LoadNow(1);

    /// <summary>Opens the lesson's scene and waits for the lesson to load; its controller.</summary>
    /// <param name="seconds">How long loading may take.</param>
    /// <param name="what">What loads, for the message ("the lesson", "the game").</param>
    public T Open<T>(float seconds = 30, string what = "the lesson") where T : Activity
    {
        Load();
        Host.Step();
        var lesson = Game.Scenes.FindFirst<T>()!;
        Assert.True(Learner.WaitUntil(() => lesson.LoadingScreen == null, seconds), $"{what} did not finish loading");
        return lesson;
    }

    /// <summary>Skips each sentence of the narrator with its button until the condition holds; false if it did not
    /// within <paramref name="seconds"/>.</summary>
    public bool SkipUntil(Func<bool> condition, float seconds = 30)
    {
        var skip = Learner.Find("Skip")!;
        return Learner.WaitUntil(() =>
        {
            if (condition()) return true;
            if (NarratorBubble.Text != null && skip.ActiveInHierarchy) Learner.Press(skip);
            return false;
        }, seconds);
    }

    public int Count(AudioClip? clip) => Heard.Count(c => c == clip);
    public int Oks => Count(AudioManager.instance!.Ok);
    public int Kks => Count(AudioManager.instance!.Kk);
    public int Clicks => Count(AudioManager.instance!.Click);

    public string[] Errors => ErrorsOf(Host);

    public static string[] ErrorsOf(HeadlessHost host) =>
        host.Engine.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    /// <summary>The run has gone back to the menu within <paramref name="seconds"/>, and nothing logged an error on
    /// the way (<paramref name="what"/> names what returns for the message: "the lesson", "the game").</summary>
    public void EndsAtTheMenu(string what = "the lesson", float seconds = 5)
    {
        Assert.True(Learner.WaitUntil(() => Game.Scenes.Active?.Name == MenuName, seconds), $"{what} did not return to the menu");
        var errors = Errors;
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
