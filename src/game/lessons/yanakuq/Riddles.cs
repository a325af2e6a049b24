using Vorlek.Platform.Ui;

namespace Vorlek.Yanakuq;

/// <summary>
/// Riddles about what each material is for, answered on the endless row of word buttons: the panel shows
/// a riddle, and the learner scrolls the row to the word that answers it. A wrong word is answered with the
/// wrong sound and a hint; the right one brings the next riddle, and the last one ends the panel.
/// </summary>
public class Riddles : AnimatedPanel
{
    /// <summary>The riddle being asked.</summary>
    public TextLabel? Question;
    /// <summary>The word buttons of the row, each with its word.</summary>
    public Button[] Words = Array.Empty<Button>();
    public int Current;
    /// <summary>Pairs of slices: a riddle, then the word that answers it.</summary>
    public string[] Data = Array.Empty<string>();

    public const string TeskCode = "riddles";
    public const string WrongCode = "wrong3";

    bool _bound, _done;

    public override void Show()
    {
        base.Show();
        _gameController?.GetSlicedTesk(TeskCode, out Data);
        Current = 0;
        _done = false;
        ShowRiddle();
        if (_bound) return;
        _bound = true;
        foreach (var w in Words)
        {
            var button = w;
            button.Clicked.Add(() => Answer(WordOf(button)));
        }
    }

    public int RiddleCount => Data.Length / 2;

    void ShowRiddle()
    {
        if (Question != null) Question.Text = Current < RiddleCount ? Data[2 * Current] : "";
    }

    static string WordOf(Button b) => b.Node.GetInChildren<TextLabel>(includeInactive: true)?.Text ?? "";

    public void Answer(string word)
    {
        if (_done || Current >= RiddleCount) return;
        bool ok = string.Equals(word, Data[2 * Current + 1], StringComparison.Ordinal);
        _gameController?.PlayFeedback(ok);
        if (!ok)
        {
            if (_gameController != null && _gameController.GetTesk(WrongCode, out var hint)) _gameController.Say(hint, 3f);
            return;
        }
        _gameController?.ShutUp();
        Current++;
        if (Current < RiddleCount) { ShowRiddle(); return; }
        _done = true;
        _gameController?.Next();
    }

    public override bool Completed() => Current >= RiddleCount;
}
