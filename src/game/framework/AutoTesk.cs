using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>A text that shows a whole tesk file of the lesson.</summary>
public class AutoTesk : Entity
{
    public string TeskFile = "";

    protected override void OnStart()
    {
        var lesson = (GameController?)_gameController ?? Game.Scenes.FindFirst<GameController>();
        if (lesson != null && lesson.GetTesk(TeskFile, out var text) && Node.Get<TextLabel>() is { } label)
            label.Text = text;
    }
}
