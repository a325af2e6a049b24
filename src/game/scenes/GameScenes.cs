using Vorlek.Platform;

namespace Vorlek.Scenes;

/// <summary>Every scene of the game by number; number 0 is the start menu. A lesson joins the game with
/// its line here (and the menu's units page opens it from then on).</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(0, MenuScene.Name, MenuScene.Build);
        scenes.Register(OverlaysDemo.Name, OverlaysDemo.Build);
        scenes.Register("gallery", Gallery.Build);
        scenes.Register("showcase", ShowcaseScene.Build);
        scenes.Register("world", Vorlek.Platform.World3D.WorldDemo.Build);
        scenes.Register(Abril.AbrilScene.Name, Abril.AbrilScene.Build);
        scenes.Register(Nikko.NikkoScene.Name, Nikko.NikkoScene.Build);
        scenes.Register(Atuq.AtuqScene.Name, Atuq.AtuqScene.Build);
        scenes.Register(Yanakuq.YanakuqScene.Name, Yanakuq.YanakuqScene.Build);
        scenes.Register(Elian.ElianScene.Name, Elian.ElianScene.Build);
        scenes.Register(Theater.TheaterScene.Name, Theater.TheaterScene.Build);
        scenes.Register(Theater.TheaterScene.TarpuqName, Theater.TheaterScene.BuildTarpuq);
        scenes.Register("world2d", Vorlek.Platform.World.World2DDemo.Build);
        scenes.Register(SyllableBubblesScene.Name, SyllableBubblesScene.Build);
        scenes.Register(Galletas.GalletasScene.Name, Galletas.GalletasScene.Build);
        scenes.Register(Chacra.ChacraScene.Name, Chacra.ChacraScene.Build);
        scenes.Register(Willakuq.WillakuqScene.Name, Willakuq.WillakuqScene.Build);
        scenes.Register(Studio.StudioScene.Name, Studio.StudioScene.Build);
    }
}
