using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>A text that shows one slice of a tesk file of the lesson each time it is enabled.</summary>
public class AutoTeskX : Entity
{
    public int Position;
    public string TeskFile = "";

    protected override void OnEnabled()
    {
        var lesson = (GameController?)_gameController ?? Game.Scenes.FindFirst<GameController>();
        if (lesson == null || Node.Get<TextLabel>() is not { } label) return;
        lesson.GetSlicedTesk(TeskFile, out var slices);
        Utils.SetText(label, slices, Position);
    }
}
