using Vorlek.Platform;

namespace Vorlek.Scenes;

/// <summary>Every scene of the game by number; number 0 is the start menu.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(0, MenuScene.Name, MenuScene.Build);
        scenes.Register("Overlays", Vorlek.Templates.Overlays.BuildDemo);
        scenes.Register("gallery", Gallery.Build);
        scenes.Register("showcase", Showcase.Build);
        scenes.Register("world2d", Vorlek.Platform.World.World2DDemo.Build);
        scenes.Register(AbrilScene.Name, AbrilScene.Build);
    }
}
