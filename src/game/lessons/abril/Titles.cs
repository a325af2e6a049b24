using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Abril;

/// <summary>The card turns over and the learner drags the names of its three parts onto their places.</summary>
public class Titles : Panel, IDragStringDropeable
{
    public Instructions? Instructions;
    public UiRect? DragsPanel;
    public DragString[] Drags = Array.Empty<DragString>();
    public TextLabel[] Targets = Array.Empty<TextLabel>();
    public string[] Data = Array.Empty<string>();
    public Button? ResetButton;
    public Button? ContinueButton;

    /// <summary>What an empty target shows.</summary>
    public const string Empty = "--";

    protected override void OnCreate()
    {
        base.OnCreate();
        ResetButton?.Clicked.Add(Configure);
        ContinueButton?.Clicked.Add(Validate);
    }

    public override void Show()
    {
        EntityShow();
        Configure();
        if (GameController.EditorMode && Instructions != null)
        {
            // Opened on its own, the card stands where the delivery would have left it.
            Instructions.LoadData();
            Instructions.HardMoveTo(new System.Numerics.Vector2(Delivery.CardX, Instructions.Node.Rect?.AnchoredY ?? 50));
        }
        Data = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out Data);
        for (int i = 0; i < Data.Length && i < Drags.Length; i++)
        {
            Utils.Sort(Drags[i].Node);
            Drags[i].SetText(Data[i]);
        }
        if (DragsPanel != null)
        {
            // The shuffled row is measured once and then kept still while words leave it and come back.
            LayoutSystem.ForceAll();
            var row = DragsPanel.Node.Get<HorizontalLayoutGroup>();
            if (row != null) row.Enabled = false;
            DragsPanel.AnchoredPosition = new System.Numerics.Vector2(0, -DragsPanel.Height);
        }
    }

    /// <summary>Every title back in the row, every target empty, continue and reset hidden.</summary>
    public void Configure()
    {
        ContinueButton?.Node.SetActive(false);
        ResetButton?.Node.SetActive(false);
        foreach (var t in Targets) t.Text = Empty;
        // Before the row was first measured the words have no start of their own yet: the row places them.
        bool placed = DragsPanel?.Node.Get<HorizontalLayoutGroup>() is not { Enabled: true };
        foreach (var d in Drags)
        {
            d.Show();
            if (placed) d.ResetPosition();
        }
    }

    public override void Initialize()
    {
        // The words come up as the narrator says to drag them, so what is spoken of is on the screen.
        void Words()
        {
            _gameController?.ShowSingleDialog(TypeName + "dialog", 0);
            DragsPanel?.TweenAnchoredY(0f, SlideTime).SetTarget(Node);
        }
        if (Instructions != null) Instructions.Flip(Words);
        else Words();
    }

    public virtual void Drop(DragString item)
    {
        if (item.Rect == null) return;
        foreach (var target in Targets)
        {
            if (target.Rect == null || !item.Overlaps(target.Rect) || target.Text != Empty) continue;
            ContinueButton?.Node.SetActive(true);
            ResetButton?.Node.SetActive(true);
            target.Text = item.GetText();
            _gameController?.PlayClick();
            _gameController?.ShutUp();
            item.Hide();
            return;
        }
    }

    /// <summary>Right when every target holds the title of its place, letter case included. A target with
    /// no title in "titles" can never be right, so more targets than titles is a wrong arrangement.</summary>
    public bool IsRight()
    {
        for (int i = 0; i < Targets.Length; i++)
            if (i >= Data.Length || Targets[i].Text != Data[i]) return false;
        return true;
    }

    public void Validate()
    {
        bool ok = IsRight();
        _gameController?.PlayFeedback(ok);
        // The continue button goes with a wrong check, so the places themselves show the answer.
        foreach (var t in Targets) AnswerFeedback.Show(ok, t.Node.Parent);
        if (!ok)
        {
            Configure();
            _gameController?.ShowSingleDialog(TypeName + "dialog", 1);
            return;
        }
        if (ResetButton != null) ResetButton.Interactable = false;
        if (ContinueButton != null) ContinueButton.Interactable = false;
        if (DragsPanel != null)
            DragsPanel.TweenAnchoredY(-DragsPanel.Height, SlideTime).SetTarget(Node).OnComplete(() => _gameController?.Next());
        else _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}
