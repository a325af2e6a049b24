using Vorlek.Platform.Ui;

namespace Vorlek.Abril;

/// <summary>A text that shows one slice of a tesk file of the lesson each time it is enabled (the card's back
/// repeats the recipe's name and materials; the phone shows the caller). Without that slice it keeps its text.</summary>
public sealed class SliceText : Entity
{
    public string TeskFile = "";
    public int Position;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        var label = Node.Get<TextLabel>();
        if (label == null || _gameController == null) return;
        _gameController.GetSlicedTesk(TeskFile, out var slices);
        Utils.SetText(label, slices, Position);
    }
}
