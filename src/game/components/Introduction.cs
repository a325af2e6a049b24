using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>
/// The card a game opens with: a title and a few lines from the panel's tesk file ("introduction": title |
/// text), which the narrator explains with its dialog ("introductiondialog"). Its start button goes on at any
/// moment (a child who has understood need not wait); without one the lesson goes on when the dialog ends.
/// </summary>
public class Introduction : Panel
{
    public TextLabel? Title, Text;
    public Button? StartButton;

    /// <summary>Heard once when the learner leaves the card (a game starts its clock here).</summary>
    public event Action? Started;

    bool _bound, _gone;

    public override void Show()
    {
        EntityShow();
        _gone = false;
        if (_gameController != null)
        {
            _gameController.GetSlicedTesk(TypeName, out var texts);
            if (Title != null) Utils.SetText(Title, texts, 0);
            if (Text != null) Utils.SetText(Text, texts, 1);
        }
        if (StartButton != null && !_bound)
        {
            _bound = true;
            StartButton.Clicked.Add(Start);
        }
    }

    public override void Initialize() =>
        _gameController?.ShowDialog(TypeName + "dialog", _ => { if (StartButton == null) Start(); });

    /// <summary>Leaves the card for the game (once, however often it is pressed).</summary>
    public void Start()
    {
        if (_gone || _gameController == null) return;
        _gone = true;
        _gameController.StopDialog();
        Started?.Invoke();
        _gameController.Next();
    }

    public override bool Completed() => _gone;
}
