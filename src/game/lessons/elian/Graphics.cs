using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Elian;

/// <summary>A graphic organiser to complete with stickers: its boxes show the slices of "emptygraphic";
/// continue shows once a sticker lies on the page, and the narrator closes the panel.</summary>
public class EmptyGraphic : Album
{
    public TextLabel[] Texts = Array.Empty<TextLabel>();
    public Node? ContinueButton;

    public const string DialogCode = "emptygraphicdialog";

    public override void Show()
    {
        base.Show();
        ContinueButton?.SetActive(false);
        string[] slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out slices);
        for (int i = 0; i < Texts.Length; i++) Utils.SetText(Texts[i], slices, i);
    }

    public override void OnInitialize() => _gameController?.ShowSingleDialog(DialogCode, 0);

    public override void OnDrop() => ContinueButton?.SetActive(Completed());

    public override bool Completed() => _stickerCount > 0;

    /// <summary>The continue button: the last sticker is let go (the arrow keys no longer turn it), the
    /// narrator says the closing sentence, and the lesson goes on whether or not there was one.</summary>
    public void Next()
    {
        _currentDrag = null;
        _gameController?.ShowSingleDialog(DialogCode, 1, _ => _gameController?.Next());
    }
}

/// <summary>An infographic: each target's labels show the '*'-fields of its slice of "infographic"; the
/// learner adds stickers, and continue shows once one lies on the page.</summary>
public class Infographic : Album
{
    /// <summary>The infographic's boxes, each holding one or more labels.</summary>
    public Node[] Targets = Array.Empty<Node>();
    public Node? ContinueButton;

    public override void Show()
    {
        base.Show();
        string[] slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out slices);
        for (int p = 0; p < Targets.Length; p++)
        {
            var fields = Utils.GetText(slices, p).Split('*');
            var labels = Targets[p].GetAllInChildren<TextLabel>(includeInactive: true);
            for (int k = 0; k < labels.Length && k < fields.Length; k++) labels[k].Text = fields[k];
        }
        ContinueButton?.SetActive(false);
    }

    public override void OnDrop() => ContinueButton?.SetActive(Completed());

    public override bool Completed() => _stickerCount > 0;
}
