using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Nikko;

/// <summary>A word-gap text: words from the bank are dragged into the gaps, and the sheet's next button
/// checks them. A wrong check empties every gap.</summary>
public class Drag : Panel, IDragStringDropeable
{
    /// <summary>Backgrounds of an empty and a filled gap.</summary>
    public Picture? Empty, Filled;
    /// <summary>The gaps, in the order of the answer.</summary>
    public TextLabel[] Targets = Array.Empty<TextLabel>();
    /// <summary>The word bank; word i is the right one for gap i.</summary>
    public DragString[] Drags = Array.Empty<DragString>();
    /// <summary>The row holding the word bank.</summary>
    public UiRect? DragsPanel;

    public const float BankY = -150f, BankGoneY = -300f, BankDrop = 150f;

    public override void Show()
    {
        EntityShow();
        // The sheet's next button is the check button while this panel runs.
        Paper.OnNext += Validate;
        string[] slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out slices);
        for (int i = 0; i < Drags.Length; i++)
        {
            Utils.Sort(Drags[i]);
            Drags[i].SetText(Utils.GetText(slices, i));
        }
        LayoutSystem.ForceAll();
        if (DragsPanel == null) return;
        DragsPanel.AnchoredY -= BankDrop;
        // The words keep the places the row gave them while they are dragged and put back.
        for (var n = DragsPanel.Node; n != null; n = n.Parent)
            if (n.Get<HorizontalLayoutGroup>() is { } row)
            {
                row.Enabled = false;
                break;
            }
        DragsPanel.TweenAnchoredY(BankY, 0.5f).SetTarget(Node).OnComplete(() => _gameController?.ShowDialog("dragdialog"));
    }

    /// <summary>A bank word was released: it goes into the first gap it overlaps; a word already there goes back.</summary>
    public void Drop(DragString item)
    {
        if (item.Rect == null) return;
        foreach (var gap in Targets)
        {
            if (gap.Rect == null || !item.Overlaps(gap.Rect)) continue;
            if (!string.IsNullOrEmpty(gap.Text))
            {
                var earlier = Array.Find(Drags, d => !d.Node.ActiveSelf && d.GetText() == gap.Text);
                if (earlier != null)
                {
                    earlier.Show();
                    earlier.ResetPosition();
                }
            }
            SetGap(gap, item.GetText(), Filled);
            _gameController?.PlayClick();
            item.Hide();
            return;
        }
    }

    /// <summary>Every gap holds the word of its place.</summary>
    public override bool Completed()
    {
        for (int i = 0; i < Targets.Length; i++)
            if (i >= Drags.Length || Targets[i].Text != Drags[i].GetText()) return false;
        return true;
    }

    /// <summary>The check: right moves on with the bank sliding down; wrong empties the gaps for a new try.</summary>
    public void Validate()
    {
        bool ok = Completed();
        _gameController?.PlayFeedback(ok);
        if (ok)
        {
            Paper.OnNext -= Validate;
            if (DragsPanel != null)
                DragsPanel.TweenAnchoredY(BankGoneY, 0.5f).SetTarget(Node).OnComplete(() => _gameController?.Next());
            else _gameController?.Next();
            return;
        }
        foreach (var gap in Targets) SetGap(gap, "", Empty);
        foreach (var word in Drags)
        {
            word.Show();
            word.ResetPosition();
        }
    }

    static void SetGap(TextLabel gap, string text, Picture? background)
    {
        gap.Text = text;
        if (gap.Node.Parent?.Get<Image>() is { } slot) slot.Picture = background;
    }
}
