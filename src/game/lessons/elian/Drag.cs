using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Elian;

/// <summary>The encyclopedia text again, with gaps: the learner drags each word of the row into its gap
/// and checks. A wrong arrangement shows its wrong gaps a moment, then empties every gap and sends every word
/// back to the row.</summary>
public class Drag : Read, IDragStringDropeable
{
    /// <summary>The slot picture of an empty gap and of a filled one.</summary>
    public Picture? Empty, Filled;
    /// <summary>The gaps, each inside a slot image.</summary>
    public TextLabel[] Targets = Array.Empty<TextLabel>();
    /// <summary>The words; word i belongs in gap i.</summary>
    public DragString[] Drags = Array.Empty<DragString>();
    /// <summary>The row of words (it or an ancestor lays the words out in a row).</summary>
    public UiRect? DragsPanel;

    /// <summary>How far the row starts below its place, and where it ends.</summary>
    public const float RowDrop = 150, RowY = -150;

    public const string WordsCode = "drag";

    public override void Show()
    {
        base.Show();
        string[] words = Array.Empty<string>();
        _gameController?.GetSlicedTesk(WordsCode, out words);
        for (int i = 0; i < Drags.Length; i++)
        {
            Utils.Sort(Drags[i].Node);
            Drags[i].SetText(Utils.GetText(words, i));
            // A word the file does not have would be an empty chip: nothing to read, nothing to drag.
            Drags[i].Node.SetActive(Drags[i].GetText().Length > 0);
        }
        foreach (var gap in Targets) Clear(gap);
        LayoutSystem.ForceAll();
        foreach (var d in Drags) d.SetPositionAsInitPosition();
        if (DragsPanel == null) return;
        DragsPanel.AnchoredY -= RowDrop;
        // The shuffled row stays as it was laid out while words leave it and come back.
        for (var n = DragsPanel.Node; n != null; n = n.Parent)
        {
            if (n.Get<HorizontalLayoutGroup>() is not { } row) continue;
            row.Enabled = false;
            break;
        }
    }

    public override void OnInitialize() => DragsPanel?.TweenAnchoredY(RowY, SlideTime).SetTarget(Node);

    public virtual void Drop(DragString item)
    {
        if (item.Rect == null) return;
        foreach (var gap in Targets)
        {
            if (gap.Rect == null || !item.Overlaps(gap.Rect) || gap.Text.Length > 0) continue;
            SetSlot(gap, Filled);
            gap.Text = item.GetText();
            _gameController?.PlayClick();
            item.Hide();
            return;
        }
    }

    /// <summary>Seconds the words stay in their gaps after a wrong check, the wrong ones shaking, before they
    /// go back to the row.</summary>
    public const float WrongHold = 0.8f;
    bool _holding;

    /// <summary>The check button: right moves on; wrong shows which gaps hold a word not their own, then
    /// clears every gap and returns every word.</summary>
    public void Validate()
    {
        if (_holding) return;
        bool ok = Completed();
        _gameController?.PlayFeedback(ok);
        if (ok)
        {
            _gameController?.Next();
            return;
        }
        for (int i = 0; i < Targets.Length; i++)
            if (Targets[i].Text.Length > 0 && (i >= Drags.Length || Targets[i].Text != Drags[i].GetText()))
                AnswerFeedback.Wrong(Targets[i].Node.GetInParent<Image>()?.Node);
        _holding = true;
        StartRoutine(Utils.DelayedCallback(WrongHold, StartOver));
    }

    void StartOver()
    {
        _holding = false;
        foreach (var gap in Targets) Clear(gap);
        foreach (var d in Drags)
        {
            if (d.GetText().Length == 0) continue;
            d.Show();
            d.ResetPosition();
        }
    }

    /// <summary>Every gap holds the word of its place. A gap with no word element of its own can never be
    /// right, so more gaps than words is a wrong arrangement.</summary>
    public override bool Completed()
    {
        for (int i = 0; i < Targets.Length; i++)
            if (i >= Drags.Length || Targets[i].Text != Drags[i].GetText()) return false;
        return true;
    }

    void Clear(TextLabel gap)
    {
        gap.Text = "";
        SetSlot(gap, Empty);
    }

    static void SetSlot(TextLabel gap, Picture? picture)
    {
        var slot = gap.Node.GetInParent<Image>();
        if (slot != null && picture != null) slot.Picture = picture;
    }
}
