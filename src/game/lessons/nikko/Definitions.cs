namespace Vorlek.Nikko;

/// <summary>The narrator's bubble gives a definition; the learner finds the defined word on the sheet and taps
/// it; the word turns green and the next definition follows. After the last one the sheet goes.</summary>
public class Definitions : Read
{
    /// <summary>The slices of "definitions": the word as the sheet writes it, '*', the definition.</summary>
    public string[] Data = Array.Empty<string>();
    /// <summary>The definition in play; −1 before the first.</summary>
    public int CurrentDialog = -1;

    public override void Show()
    {
        base.Show();
        // The learner leaves by finding the words, not by the sheet's button.
        _paper?.HideNext();
        CurrentDialog = -1;
        Data = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out Data);
    }

    public override void Initialize() => Next();

    /// <summary>The next definition, or the end of the panel.</summary>
    public new void Next()
    {
        CurrentDialog += 1;
        if (CurrentDialog < Data.Length)
        {
            var pieces = Data[CurrentDialog].Split('*');
            int shown = CurrentDialog;
            string word = Utils.GetText(pieces, 0);
            if (_paper != null) _paper.ShowTarget(CurrentDialog, word, Next);
            else Next();
            // A definition without its target on the sheet has already moved on: show only the current one.
            if (CurrentDialog == shown) _gameController?.Say(Utils.GetText(pieces, 1), 0);
            return;
        }
        // The sheet's button stays hidden from now on, so nothing is left listening to it.
        StopListening();
        void Done()
        {
            _gameController?.ShutUp();
            _gameController?.Next();
        }
        if (_paper != null) _paper.Hide(Done);
        else Done();
    }
}
