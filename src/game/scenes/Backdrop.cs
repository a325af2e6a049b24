using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>The first two children every scene root gets: the scene's background (child 0) and the
/// narrator at the bottom-right (child 1) — the places a lesson controller looks for them.</summary>
public static class Backdrop
{
    public static (Image Background, Image Narrator) Build(Node root, string scene)
    {
        var bg = new Node("Background", root, ui: true).Add<Image>();
        bg.Picture = Game.Resources.LoadPicture(Style.BackgroundOf(scene));
        bg.RaycastTarget = false;
        bg.Rect!.Stretch();
        var narrator = new Node("Narrator", root, ui: true).Add<Image>();
        narrator.Picture = Game.Resources.LoadPicture(Style.Narrator);
        narrator.RaycastTarget = false;
        narrator.KeepAspect = true;
        var r = narrator.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(1, 0);
        r.SizeDelta = new Vector2(Style.NarratorSize, Style.NarratorSize);
        r.AnchoredPosition = new Vector2(-Style.Margin, 0);
        return (bg, narrator);
    }
}
