using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>What every lesson scene is built around: it begins with the music, a canvas named after the scene
/// holding the lesson's controller with its files, and the backdrop whose background and narrator the
/// controller shows on its loading screen; it ends with the fader over everything.</summary>
public static class LessonScene
{
    public static (Node Root, T Lesson, Image Background, Image Narrator) Begin<T>(string name, string[] files) where T : Activity, new()
    {
        AudioManager.Create(Game.Resources.LoadClip("Sounds/Music"));
        var root = Canvas.CreateRoot(name).Node;
        var lesson = root.Add<T>();
        lesson.Files = files;
        var (bg, narrator) = root.Backdrop(name);
        lesson.Background = bg.Picture;
        lesson.Character = narrator.Picture;
        return (root, lesson, bg, narrator);
    }

    /// <summary>The fade to and from black the lesson runs between scenes; made last, so it lies over everything.</summary>
    public static void Fader(Node root)
    {
        var fader = root.Shape("Fader", null, new Color(0, 0, 0, 0)).Fill();
        fader.RaycastTarget = false;
        fader.Node.Add<SceneFader>().curve = Curve.Linear();
    }
}
