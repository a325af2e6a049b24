using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>Every scene of the game by number; number 0 is the start menu.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(0, "Menu", Placeholder.Build);
        scenes.Register("Overlays", Vorlek.Templates.Overlays.BuildDemo);
        scenes.Register(scenes.Count, "gallery", Gallery.Build);
        scenes.Register("showcase", Showcase.Build);
        scenes.Register(AbrilScene.Name, AbrilScene.Build);
    }
}

/// <summary>Stands for the start menu until its pages exist: the menu background, the narrator and a greeting.</summary>
public static class Placeholder
{
    public static void Build(Scene scene)
    {
        var canvas = Canvas.CreateRoot("Menu");
        var root = canvas.Node;
        var bg = new Node("Background", root).Add<Image>();
        bg.Picture = Game.Resources.LoadPicture(Style.BackgroundOf("Menu"));
        bg.Rect!.Stretch();
        var narrator = new Node("Narrator", root).Add<Image>();
        narrator.Picture = Game.Resources.LoadPicture(Style.Narrator);
        var nr = narrator.Rect!;
        nr.AnchorMin = nr.AnchorMax = new Vector2(1, 0);
        nr.Pivot = new Vector2(1, 0);
        nr.SizeDelta = new Vector2(Style.NarratorSize, Style.NarratorSize);
        nr.AnchoredPosition = new Vector2(-Style.Margin, Style.Margin);
        var title = new Node("Title", root).Add<TextLabel>();
        title.Text = "Vorlek";
        title.FontSize = Style.TitleSize * 2;
        title.Style = Vorlek.Platform.Text.FontStyle.Bold;
        title.Color = Style.Teal;
        title.Alignment = TextAnchor.MiddleCenter;
        var tr = title.Rect!;
        tr.AnchorMin = new Vector2(0, 0.55f); tr.AnchorMax = new Vector2(1, 0.9f);
        tr.SizeDelta = Vector2.Zero;
        var hello = new Node("Greeting", root).Add<TextLabel>();
        hello.Text = "¡Hola! Allillanchu. <color=#116877>Pronto leeremos juntos.</color>";
        hello.FontSize = Style.HeadingSize;
        hello.Alignment = TextAnchor.MiddleCenter;
        var hr = hello.Rect!;
        hr.AnchorMin = new Vector2(0.1f, 0.35f); hr.AnchorMax = new Vector2(0.9f, 0.55f);
        hr.SizeDelta = Vector2.Zero;
    }
}
