using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Atuq;

/// <summary>A sentence with one of three fill-ins drawn at random; the learner picks the answer that belongs
/// to it. "storyactions": the sentence (with "*space*"), three fill-ins, then their three answers.</summary>
public class StoryActions : AnimatedPanel
{
    public int CorrectAnswer;
    public TextLabel? Title;
    public List<TextLabel> Answers = new();

    public const string TeskCode = "storyactions";
    public const string SpaceMarker = "*space*";

    bool _ended;

    public override void Show()
    {
        base.Show();
        _ended = false;
        string[] s = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TeskCode, out s);
        if (s.Length < 7) return;
        CorrectAnswer = Game.Random.Range(0, 3);
        if (Title != null) Title.Text = s[0].Replace(SpaceMarker, s[CorrectAnswer + 1]);
        for (int i = 0; i < Answers.Count; i++)
        {
            Answers[i].Text = Utils.GetText(s, i + 4);
            var button = ButtonOf(Answers[i]);
            if (button != null) { button.Interactable = true; Utils.Sort(button.Node); }
        }
    }

    public void Answer(int value)
    {
        if (_ended) return;
        bool ok = value == CorrectAnswer;
        _gameController?.PlayFeedback(ok);
        if (!ok) return;
        _ended = true;
        foreach (var a in Answers) if (ButtonOf(a) is { } b) b.Interactable = false;
        _gameController?.Next();
    }

    internal static Button? ButtonOf(TextLabel label) => label.Node.GetInParent<Button>();

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>Answers shown one at a time with step controls; the learner confirms the right one.
/// "storyacts": the title, then one slice per answer. Which answer is right is set in the scene.</summary>
public class StoryActs : AnimatedPanel
{
    public int CurrentAnswer;
    public TextLabel? Title;
    public List<TextLabel> Answers = new();
    public Button? ContinueButton;
    public int CorrectAnswer;
    /// <summary>The step controls; each is switched off at its end of the answers.</summary>
    public Button? BackButton, NextButton;

    public const string TeskCode = "storyacts";

    bool _ended;

    protected override void OnCreate()
    {
        base.OnCreate();
        ContinueButton?.Clicked.Add(Validate);
        BackButton?.Clicked.Add(() => Change(-1));
        NextButton?.Clicked.Add(() => Change(1));
    }

    public override void Show()
    {
        base.Show();
        _ended = false;
        if (ContinueButton != null) ContinueButton.Interactable = true;
        string[] s = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TeskCode, out s);
        if (s.Length <= Answers.Count) return;
        if (Title != null) Title.Text = s[0];
        for (int i = 0; i < Answers.Count; i++) Answers[i].Text = s[i + 1];
        Change(0);
    }

    public void Change(int value)
    {
        if (Answers.Count == 0) return;
        CurrentAnswer = Math.Clamp(CurrentAnswer + value, 0, Answers.Count - 1);
        for (int i = 0; i < Answers.Count; i++) HolderOf(Answers[i]).SetActive(i == CurrentAnswer);
        if (BackButton != null) BackButton.Interactable = CurrentAnswer > 0;
        if (NextButton != null) NextButton.Interactable = CurrentAnswer < Answers.Count - 1;
    }

    public void Validate()
    {
        if (_ended) return;
        bool ok = CurrentAnswer == CorrectAnswer;
        _gameController?.PlayFeedback(ok);
        if (!ok) return;
        _ended = true;
        if (ContinueButton != null) ContinueButton.Interactable = false;
        _gameController?.Next();
    }

    // The object that holds an answer: the label's own parent (a card), or the label when it stands alone.
    Node HolderOf(TextLabel label) => label.Node.Parent != null && label.Node.Parent != Node ? label.Node.Parent : label.Node;

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>A question with shuffled answers; "whatis": the question, then the answers, the first one right.</summary>
public class WhatIs : AnimatedPanel
{
    public TextLabel? Title;
    public List<TextLabel> Answers = new();

    public const string TeskCode = "whatis";

    bool _ended;

    public override void Show()
    {
        base.Show();
        _ended = false;
        string[] s = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TeskCode, out s);
        if (s.Length < 4) return;
        if (Title != null) Title.Text = s[0];
        for (int i = 0; i < Answers.Count; i++)
        {
            Answers[i].Text = Utils.GetText(s, i + 1);
            var button = StoryActions.ButtonOf(Answers[i]);
            if (button != null) { button.Interactable = true; Utils.Sort(button.Node); }
        }
    }

    public void Answer(int value)
    {
        if (_ended) return;
        _gameController?.PlayFeedback(value == 0);
        if (value != 0) return;
        _ended = true;
        foreach (var a in Answers) if (StoryActions.ButtonOf(a) is { } b) b.Interactable = false;
        _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>A whole tesk file shown as one text (a page of the story). Its continue button lets the lesson
/// go on once; a narrator dialog named after the file + "dialog", if there is one, is spoken when it is in place.</summary>
public class SimpleInfo : AnimatedPanel
{
    public string TeskCode = "";
    public Button? ContinueButton;

    bool _ended;
    bool _leaving;

    protected override void OnCreate()
    {
        base.OnCreate();
        ContinueButton?.Clicked.Add(Continue);
    }

    public override void Show()
    {
        base.Show();
        _ended = false;
        _leaving = false;
        Controls.Hide(ContinueButton);
        var content = Utils.GetComponentInChild<TextLabel>(Node, "Content");
        if (content != null && _gameController != null && _gameController.GetTesk(TeskCode, out var text)) content.Text = text;
    }

    public override void OnInitialize()
    {
        // A page the lesson has already left (it slid out before it was in place) starts nothing.
        if (_leaving) return;
        Controls.PopIn(ContinueButton);
        if (_gameController != null && _gameController.GetTesk(TeskCode + "dialog", out _))
            _gameController.ShowDialog(TeskCode + "dialog");
    }

    public override void Hide()
    {
        _leaving = true;
        base.Hide();
    }

    public void Continue()
    {
        if (_ended) return;
        _ended = true;
        Controls.Hide(ContinueButton);
        _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}
