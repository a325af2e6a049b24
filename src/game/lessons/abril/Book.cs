/*
 * Shows a book's pages from tesk slices, and sets the instruction line for a run of questions. The
 * book's Show loads Data, works out Total and calls ShowCurrent, which the Next and Back handlers
 * call again after changing Current. The question class shares no state with the book and only
 * overrides steps of its base.
 */
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Abril;

/// <summary>A book the learner leafs through: a picture, a main text and a side note on every page.</summary>
public class Book : AnimatedPanel
{
    public int Total;
    public int Current;
    public string[] Data = Array.Empty<string>();
    public TextLabel? Main, Side, Title;
    public Image? Photo;
    public Picture[] Images = Array.Empty<Picture>();
    public Button? Next, Back, Continue;

    bool _bound;

    public override void Show()
    {
        base.Show();
        if (Title != null)
            Title.Text = _gameController != null && _gameController.GetTesk(TypeName + "title", out var title) ? title : "";
        Data = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out Data);
        // Two slices make a page, main text then side note: seven slices give 7 / 2 = 3 pages, and
        // the odd last slice is not shown.
        Total = Data.Length / 2;
        // Show can run again, and a second set of handlers would turn two pages on one click.
        if (!_bound)
        {
            Next?.Clicked.Add(() => { Current++; ShowCurrent(); });
            Back?.Clicked.Add(() => { Current--; ShowCurrent(); });
            Continue?.Clicked.Add(() => _gameController?.Next());
            _bound = true;
        }
        ShowCurrent();
    }

    public void ShowCurrent()
    {
        // The handlers change Current unchecked, so it is bounded here. With no slices both
        // numbers are 0: Continue shows, and the check below keeps Data from being read.
        Current = Math.Clamp(Current, 0, Total);
        Next?.Node.SetActive(Current < Total - 1);
        Continue?.Node.SetActive(Current >= Total - 1);
        Back?.Node.SetActive(Current != 0);
        Title?.Node.SetActive(Current == 0);
        if (Current < Total)
        {
            if (Main != null) Main.Text = Data[2 * Current];
            if (Side != null) Side.Text = Data[2 * Current + 1];
        }
        if (Current < Images.Length && Photo != null) Photo.Picture = Images[Current];
    }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>Question views one after another, with an instruction line that changes after the first.</summary>
public class Questions : Multiview
{
    public TextLabel? Instructions;

    public const string InstructionsCode = "qinstructions";

    public override void OnContinue()
    {
        _continueButton?.Node.SetActive(false);
        _gameController?.PlayFeedback(true);
    }

    public override void OnView()
    {
        if (_gameController == null) return;
        _gameController.GetSlicedTesk(InstructionsCode, out var slices);
        if (slices.Length == 0 || Instructions == null) return;
        // With a single slice, later views leave the label as it was.
        if (_currentView == 0) Instructions.Text = slices[0];
        else if (slices.Length >= 2) Instructions.Text = slices[1];
    }
}
