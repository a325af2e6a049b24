using Vorlek.Platform;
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

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EverySceneBuildsAndRunsWithoutErrors(string name)
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadNow(name);
        host.Step(120);
        Assert.Equal(name, host.Engine.Scenes.Active.Name);
        var errors = host.Engine.Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
        bool world = Vorlek.Platform.World3D.WorldSystem.Find(host.Engine)?.Frame.Meshes.Any() ?? false;
        Assert.True(host.Engine.DrawList.Count > 0 || world, "the scene draws nothing");
    }
}
