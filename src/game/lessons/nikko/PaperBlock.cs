using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Nikko;

/// <summary>The sheet moves aside and a block of four questions slides in beside it.</summary>
public class PaperBlock : Panel
{
    public Paper? _paper;
    public Block? BlockPanel;
    public Button? ContinueButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        BlockPanel?.SetAnchoredPosition(new Vector2(-2000, 0));
        ContinueButton?.Clicked.Add(() => BlockPanel?.Next());
    }

    public override void Show()
    {
        EntityShow();
        if (_paper != null) _paper.ToSide(ShowBlock);
        else ShowBlock();
    }

    void ShowBlock() => BlockPanel?.Show(() => { });

    public override void Hide()
    {
        if (_paper != null) _paper.Hide(() => AnimateHide(2000));
        else AnimateHide(2000);
    }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>Four questions one after another: a written answer, two choices, a written answer.</summary>
public class Block : UIEntity
{
    /// <summary>The question in play, 0 … 3; −1 before the first.</summary>
    public int CurrentBlock = -1;
    /// <summary>The answer buttons, in their child order at creation; answer 0 is always the right one.</summary>
    public Node[] Answers = Array.Empty<Node>();
    public List<string[]> BlocksInfo = new();
    public TextLabel? BlockTitle;
    public Button? ContinueButton;
    /// <summary>Holds the field for written answers.</summary>
    public Node? WriteActivity;
    /// <summary>Holds the answer buttons.</summary>
    public Node? ButtonActivity;

    public const int Count = 4;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ButtonActivity == null) return;
        Answers = ButtonActivity.Children.ToArray();
        for (int k = 0; k < Answers.Length; k++)
        {
            int n = k;
            Answers[k].Get<Button>()?.Clicked.Add(() => Answer(n));
        }
    }

    public void Show(Callbacks.OnComplete? onComplete)
    {
        EntityShow();
        BlocksInfo = new List<string[]>();
        for (int k = 0; k < Count; k++)
        {
            string[] slices = Array.Empty<string>();
            _gameController?.GetSlicedTesk("block" + k, out slices);
            BlocksInfo.Add(slices);
        }
        Next();
        (_rectTransform ?? Node.Rect!).TweenAnchoredX(0, 0.5f).SetEase(Ease.OutFlash).SetTarget(Node).OnComplete(() => onComplete?.Invoke());
    }

    public void Next()
    {
        ContinueButton?.Node.SetActive(false);
        CurrentBlock += 1;
        if (CurrentBlock > Count - 1)
        {
            if (ContinueButton != null) ContinueButton.Enabled = false;
            _gameController?.Next();
            return;
        }
        QuestionBlocks.Lay(BlocksInfo, CurrentBlock, Count, BlockTitle, WriteActivity, ButtonActivity, Answers);
    }

    public void Answer(int n)
    {
        _gameController?.PlayFeedback(n == 0);
        if (n == 0) Next();
    }
}
