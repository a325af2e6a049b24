using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>The mode choice at the start of a lesson: the child buttons "Test" and "Exam" start it in that mode.</summary>
public class GameMenu : Panel
{
    protected override void OnCreate()
    {
        base.OnCreate();
        Node.Find("Test")?.Get<Button>()?.Clicked.Add(() => _gameController?.Initialize(Activity.ACTIVITY_MODE.TEST));
        Node.Find("Exam")?.Get<Button>()?.Clicked.Add(() => _gameController?.Initialize(Activity.ACTIVITY_MODE.EXAM));
    }

    public override bool Completed() => throw new NotImplementedException("the mode choice has no completion test");
}
