using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Atuq;

/// <summary>Pick the word for a gap by pressing one of several buttons; slice 1 of its file is the right word.</summary>
public class ClickQuestion : CustomQuestion
{
    public TextLabel? Title;
    public TextLabel? Target;
    public List<Button> Buttons = new();

    /// <summary>What the gap shows before a word is chosen.</summary>
    public const string Empty = "--";

    protected override void OnCreate()
    {
        base.OnCreate();
        for (int i = 0; i < Buttons.Count; i++)
        {
            int n = i;
            Buttons[i].Clicked.Add(() => SetAnswer(Utils.GetText(_data, n + 1)));
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Title != null) Title.Text = Utils.GetText(_data, 0);
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            Utils.Sort(b.Node);
            var label = b.Node.GetInChildren<TextLabel>(includeInactive: true);
            if (label != null) label.Text = Utils.GetText(_data, i + 1);
            // A button with no word to give is not offered.
            b.Node.SetActive(i + 1 < _data.Length);
            b.Interactable = true;
        }
        Configure();
    }

    /// <summary>When it becomes the current question, continue waits for a word.</summary>
    public override void Show()
    {
        base.Show();
        Controls.Hide(_continueButton);
    }

    /// <summary>The gap shows "--" again and continue waits for a word.</summary>
    public void Configure()
    {
        if (Target != null) Target.Text = Empty;
        if (Node.ActiveInHierarchy) Controls.Hide(_continueButton);
    }

    public void SetAnswer(string value)
    {
        Controls.Show(_continueButton);
        _gameController?.PlayClick();
        if (Target != null) Target.Text = value;
    }

    /// <summary>Seconds a wrong word stays in the gap, shaking, before the gap shows "--" again.</summary>
    public const float WrongHold = 0.8f;

    public override bool IsCorrect()
    {
        bool ok = Target != null && Target.Text == Utils.GetText(_data, 1) && _data.Length > 1;
        // The gap shows it too: continue goes away with a wrong word, the next question comes with a right one.
        AnswerFeedback.Show(ok, Target?.Node.Parent);
        foreach (var b in Buttons) b.Interactable = false;
        if (ok) return true;
        if (Node.ActiveInHierarchy) Controls.Hide(_continueButton);
        StartRoutine(Utils.DelayedCallback(WrongHold, () =>
        {
            foreach (var b in Buttons) b.Interactable = true;
            Configure();
        }));
        return false;
    }
}

/// <summary>Add or take away units until there are as many as the question asks.</summary>
public class CounterQuestion : CustomQuestion
{
    public Template? UnitPrefab;
    public int Answer = 1;
    public int MaxCount = 4;
    public Node? Container;
    public TextLabel? Title;

    protected override void OnCreate()
    {
        base.OnCreate();
        Container = Node.Find("Container");
        Title = Utils.GetComponentInChild<TextLabel>(Node, "Title");
        // The questionnaire gives its continue button at its own creation, which may come after this one.
        _continueButton ??= Node.GetInParent<Questionnaire>() is { } q ? Utils.GetComponentInChild<Button>(q.Node, "Continue") : null;
        Controls.Show(_continueButton);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Title != null) Title.Text = Utils.GetText(_data, 0);
    }

    /// <summary>When it becomes the current question, continue pops in: any number can be checked.</summary>
    public override void Show()
    {
        base.Show();
        Controls.PopIn(_continueButton);
    }

    /// <summary>The units in the container now (one taken away this frame no longer counts).</summary>
    public int Count => Container?.Children.Count(c => !c.IsDestroyed) ?? 0;

    public void Add()
    {
        _gameController?.PlayClick();
        if (Container == null || UnitPrefab == null || Count >= MaxCount) return;
        UnitPrefab.Instantiate(Container).SetActive(true);
    }

    public void Rest()
    {
        _gameController?.PlayClick();
        if (Container == null) return;
        var last = Container.Children.LastOrDefault(c => !c.IsDestroyed);
        last?.Destroy();
    }

    public override bool IsCorrect() => Count == Answer;
}
