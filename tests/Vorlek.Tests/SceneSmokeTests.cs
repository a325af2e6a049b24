/*
 * Runs the registered scenes in a headless host, one test case per scene name, and fails on a
 * logged error or when nothing is drawn. SceneNames takes the names from a host of its own, while
 * Run does the loading and stepping and hands the errors back for the caller to judge. The last
 * test turns this round and builds a scene with wrong paths, to prove that such mistakes do reach
 * the log.
 */
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Scenes;

namespace Vorlek.Tests;

public class SceneSmokeTests
{
    public static TheoryData<string> SceneNames()
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        var names = new TheoryData<string>();
        for (int i = 0; i < host.Engine.Scenes.Count; i++) names.Add(host.Engine.Scenes.NameOf(i));
        return names;
    }

    /// <summary>Builds the scene, runs it two seconds and returns every error logged (an absent picture or sound is one).</summary>
    static string[] Run(HeadlessHost host, string name)
    {
        host.Engine.Scenes.LoadNow(name);
        host.Step(120);
        Assert.Equal(name, host.Engine.Scenes.Active.Name);
        return host.Engine.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EverySceneBuildsAndRunsWithoutErrors(string name)
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        var errors = Run(host, name);
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        // A purely 3D scene can leave the draw list empty, so meshes count as drawing too; a host
        // without a world system gives null here, which counts as no meshes.
        bool world = Vorlek.Platform.World3D.WorldSystem.Find(host.Engine)?.Frame.Meshes.Any() ?? false;
        Assert.True(host.Engine.DrawList.Count > 0 || world, "the scene draws nothing");
    }

    [Fact]
    public void A_scene_asking_for_a_mistyped_picture_or_sound_fails_the_run_naming_each_once()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Typo", _ =>
        {
            var canvas = new Node("Canvas", ui: true).Add<Canvas>();
            for (int i = 0; i < 3; i++)
                new Node("Book" + i, canvas.Node, ui: true).Add<Image>().Picture = Game.Resources.LoadPicture("Pictures/bok");
            new Node("Right", canvas.Node, ui: true).Add<Image>().Picture = Game.Resources.LoadPicture(Style.Narrator);
            AudioManager.Create(Game.Resources.LoadClip("Sounds/Musik"));
        });

        var errors = Run(host, "Typo");
        // Three loads of one wrong picture and one of a wrong sound make two errors, in the order
        // the paths were first asked for.
        Assert.Equal(2, errors.Length);
        Assert.Contains("\"Pictures/bok\"", errors[0]);
        Assert.Contains("\"Sounds/Musik\"", errors[1]);
    }
}
