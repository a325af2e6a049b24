using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Atuq;

/// <summary>
/// A sticker book of the story: one sheet per slice of "stickers", each with its part of the story; the
/// learner puts stickers on every sheet, leafing back and forth. Continue shows on the last sheet once every
/// sheet carries a sticker. "tellingstickers": the recommendation, then the hint shown on every sheet.
/// </summary>
public class TellingStickers : Album
{
    public List<Sheet> Sheets = new();
    public bool Complete;
    public int CurrentSheet;
    public Button? BackButton, NextButton, ContinueButton;
    public string[] Info = Array.Empty<string>();
    public TextLabel? Recomendation;

    public const string TeskCode = "tellingstickers";
    public const string SheetsCode = "stickers";
    public const string DialogCode = "stickersdialog";

    bool _ended;

    protected override void OnCreate()
    {
        base.OnCreate();
        BackButton?.Clicked.Add(() => { CurrentSheet--; ShowSheet(); });
        NextButton?.Clicked.Add(() =>
        {
            // The whole introduction stops, not only the sentence it is saying.
            _gameController?.StopDialog();
            CurrentSheet++;
            ShowSheet();
        });
        ContinueButton?.Clicked.Add(Continue);
        _canDrag = true;
    }

    public override void Show()
    {
        base.Show();
        _ended = false;
        BackButton?.Node.SetActive(false);
        NextButton?.Node.SetActive(false);
        ContinueButton?.Node.SetActive(false);
        _gameController?.ShowDialog(DialogCode);
        Info = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TeskCode, out Info);
        if (Recomendation != null) Recomendation.Text = Utils.GetText(Info, 0);

        Sheets.Clear();
        var holder = Node.Find("Sheets");
        if (holder != null)
            foreach (var child in holder.Children) child.SetActive(false);
        if (holder != null && _gameController != null && _gameController.GetTesk(SheetsCode, out var text))
        {
            var slices = text.Split('|');
            // A slice with no sheet to stand on is left out.
            for (int k = 0; k < slices.Length && k < holder.ChildCount; k++)
            {
                var sheet = holder.GetChild(k).Get<Sheet>();
                if (sheet == null) continue;
                sheet.Configure(slices[k], Utils.GetText(Info, 1));
                Sheets.Add(sheet);
            }
        }
        CurrentSheet = 0;
        Complete = Sheets.Count == 0;
        ShowSheet();
    }

    public void ShowSheet()
    {
        if (Sheets.Count == 0)
        {
            // Nothing to illustrate: the learner may go on.
            BackButton?.Node.SetActive(false);
            NextButton?.Node.SetActive(false);
            _canDrag = false;
            CheckIfContinue();
            return;
        }
        CurrentSheet = Math.Clamp(CurrentSheet, 0, Sheets.Count - 1);
        for (int i = 0; i < Sheets.Count; i++) Sheets[i].SetActive(i == CurrentSheet);
        NextButton?.Node.SetActive(CurrentSheet < Sheets.Count - 1);
        BackButton?.Node.SetActive(CurrentSheet > 0);
        var sheet = Sheets[CurrentSheet];
        _stickerCount = sheet.StickerCount;
        _frame = sheet.GetTarget();
        _parent = sheet.Node;
        // The sticker chosen on another sheet stays there: the arrow keys no longer turn it.
        if (!Dragging) _currentDrag = null;
        CheckIfContinue();
    }

    public override void OnDrop()
    {
        if (Sheets.Count == 0) return;
        var sheet = Sheets[CurrentSheet];
        sheet.StickerCount = _stickerCount;
        sheet.Refresh();
        Complete = Sheets.All(s => s.HasStickers);
        CheckIfContinue();
    }

    public void CheckIfContinue()
    {
        bool last = Sheets.Count == 0 || CurrentSheet == Sheets.Count - 1;
        ContinueButton?.Node.SetActive(Complete && last && !_ended);
    }

    void Continue()
    {
        if (_ended) return;
        _ended = true;
        if (ContinueButton != null) ContinueButton.Interactable = false;
        _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>One sheet of the sticker story: its text, a hint and the area where stickers count.</summary>
public class Sheet : Entity
{
    public int StickerCount;
    public TextLabel? MainText;
    public TextLabel? Placeholder;
    public UiRect? Target;

    public void Configure(string text, string extra)
    {
        if (Placeholder != null) Placeholder.Text = extra;
        if (MainText != null) MainText.Text = text;
        Refresh();
        Hide();
    }

    public void SetActive(bool value) => Node.SetActive(value);

    public UiRect? GetTarget() => Target;

    public bool HasStickers => StickerCount > 0;

    /// <summary>The hint goes once the sheet has a sticker.</summary>
    public void Refresh() => Placeholder?.Node.SetActive(!HasStickers);
}
