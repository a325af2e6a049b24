using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Services;
using Vorlek.Platform.Ui;
using Vorlek.Scenes;

namespace Vorlek.Tests.StartMenu;

/// <summary>The start menu in a headless engine, driven through the pointer and the keyboard like a learner.</summary>
public sealed class MenuFixture
{
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    // gameScenes: every scene of the game; without it only the menu and moreScenes.
    public MenuFixture(Settings? settings = null, CredentialStore? credentials = null, Action<SceneManager>? moreScenes = null,
        bool online = true, bool gameScenes = true)
    {
        Host = new HeadlessHost();
        if (settings != null) Engine.Settings = settings;
        if (credentials != null) Engine.Credentials = credentials;
        Engine.Reachability = new FixedReachability(online);
        if (gameScenes) GameScenes.Register(Engine.Scenes);
        else Engine.Scenes.Register(0, MenuScene.Name, MenuScene.Build);
        moreScenes?.Invoke(Engine.Scenes);
    }

    public MenuFixture Open()
    {
        Engine.Scenes.LoadNow(0);
        Host.Step(3);
        return this;
    }

    public Node Root => Engine.Scenes.Active.Roots.First(r => r.Name == MenuScene.Name);

    public Node Node(string path) => Root.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node {path}");

    public T Get<T>(string path) where T : class => Node(path).Get<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {path}");

    public static Vector2 Centre(Node n)
    {
        var b = n.Rect!.WorldBounds;
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    /// <summary>Taps the middle of a node, as a finger would.</summary>
    public void Tap(string path)
    {
        var n = Node(path);
        Assert.True(n.ActiveInHierarchy, $"{path} is not on screen");
        Host.Click(Centre(n));
        Host.Step();
    }

    /// <summary>Taps a field and types into it; whatever it held is erased first.</summary>
    public void TypeInto(string path, string text)
    {
        var field = Get<InputField>(path);
        Tap(path);
        Assert.True(field.IsFocused, $"{path} did not take the keyboard");
        Host.Tap(Key.End);
        for (int i = field.Text.Length; i > 0; i--) Host.Tap(Key.Backspace);
        Host.Type(text);
        Host.Step();
        Assert.Equal(text, field.Text);
    }

    public string Text(string path) => Get<TextLabel>(path).Text;

    public IReadOnlyList<string> Toasts => Engine.Toasts.History;

    public bool Shown(string path) => Node(path).ActiveInHierarchy;

    /// <summary>
    /// Steps frames until a new toast appears (a request answered) and returns it. The answer comes from
    /// a real service on other threads, so the wait is bounded in real time: a busy machine runs through
    /// any number of frames before it.
    /// </summary>
    public string NextToast(int before, float seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Engine.Toasts.History.Count <= before)
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "no toast came");
            Host.Step();
            Thread.Sleep(1);
        }
        return Engine.Toasts.History[before];
    }
}
