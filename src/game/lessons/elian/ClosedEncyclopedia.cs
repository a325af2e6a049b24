using System.Numerics;
using Vorlek.Platform;

namespace Vorlek.Elian;

/// <summary>The closed encyclopedia: before the questions about what was read, a page explains what kind
/// of text it was (a descriptive text); its continue button brings the questions.</summary>
public class ClosedEncyclopedia : ClosedBook
{
    /// <summary>The page about descriptive texts, waiting out of sight on the left.</summary>
    public UiRect? DescriptiveTextPanel;

    public const string DialogCode = "closedbookdialog";
    public const float OutX = -2000;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (DescriptiveTextPanel != null) DescriptiveTextPanel.AnchoredPosition = new Vector2(OutX, 0);
    }

    public override void ShowBlock()
    {
        _gameController?.ShowSingleDialog(DialogCode, 2, _ =>
            DescriptiveTextPanel?.TweenAnchoredX(0, SlideTime).SetEase(Ease.OutQuad).SetTarget(Node));
    }

    /// <summary>The descriptive page's continue button: the narrator's next sentence, the page goes, the
    /// questions come.</summary>
    public void Continue()
    {
        _gameController?.ShowSingleDialog(DialogCode, 3, _ =>
        {
            if (DescriptiveTextPanel == null) { base.ShowBlock(); return; }
            DescriptiveTextPanel.TweenAnchoredX(OutX, SlideTime).SetEase(Ease.OutQuad).SetTarget(Node).OnComplete(() => base.ShowBlock());
        });
    }
}
