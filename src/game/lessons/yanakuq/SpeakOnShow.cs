using Vorlek.Platform;

namespace Vorlek.Yanakuq;

/// <summary>The narrator speaks a dialog when its panel is first shown: the shelf's greeting, which tells
/// the learner what the necklace needs before anything is picked.</summary>
public sealed class SpeakOnShow : Behaviour
{
    public string Dialog = "";

    bool _spoken;

    protected override void OnEnabled()
    {
        if (_spoken || Dialog.Length == 0) return;
        var lesson = Game.Scenes.FindFirst<Activity>();
        if (lesson == null || lesson.Tesks.Count == 0) return;   // not before the lesson has its texts
        _spoken = true;
        lesson.ShowDialog(Dialog);
    }
}
