using System.Collections;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>
/// A cookie recipe to read, then questions about it: a wrong first answer sends the child back to the recipe;
/// after the last question the frames leave, the screen fades, and the finished cookies are shown.
/// </summary>
public class Kooga : Panel
{
    public Node? CookiesReady;
    public List<UiRect> Answers = new();
    public UiRect? FrameQuestionnaire;
    public UiRect? ButtonContinue;
    public UiRect? FrameKooga;
    public int CurrentQuestion = -1;
    public List<Question> Questions = new();

    /// <summary>The card's text (the recipe) and the frame's text (the question); found inside the frames when not set.</summary>
    public TextLabel? RecipeText, QuestionText;

    public const float ShownSeconds = 2f;
    public const float FrameOutY = 1100f;

    bool _done;

    /// <summary>The last question was answered: later presses count for nothing.</summary>
    public bool Finished => _done;

    protected override void OnCreate()
    {
        base.OnCreate();
        CookiesReady?.SetActive(false);
        FrameKooga = Node.Find("FrameKooga")?.Rect ?? FrameKooga;
        FrameQuestionnaire = Node.Find("FrameQuestionnaire")?.Rect ?? FrameQuestionnaire;
        if (FrameKooga != null && FrameKooga.Node.ChildCount > 1) ButtonContinue = FrameKooga.Node.GetChild(1).Rect;
        RecipeText ??= FirstLabelOutside(FrameKooga?.Node, ButtonContinue?.Node);
        QuestionText ??= FirstLabelOutside(FrameQuestionnaire?.Node, null);
    }

    TextLabel? FirstLabelOutside(Node? frame, Node? skip)
    {
        if (frame == null) return null;
        foreach (var label in frame.GetAllInChildren<TextLabel>(includeInactive: true))
        {
            bool inButton = Answers.Any(a => a != null && IsUnder(label.Node, a.Node)) || (skip != null && IsUnder(label.Node, skip));
            if (!inButton) return label;
        }
        return null;
    }

    static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    public override void Show()
    {
        EntityShow();
        var lesson = _gameController;
        if (lesson != null && lesson.GetTesk("recipe", out var recipe))
        {
            if (RecipeText != null) RecipeText.Text = recipe;
            FrameKooga?.TweenAnchoredX(-400, 2).SetTarget(Node);
        }
        Questions.Clear();
        CurrentQuestion = -1;
        _done = false;
        if (lesson != null && lesson.GetTesk("recipequestions", out var text))
            foreach (var entry in text.Split('|'))
            {
                var parts = entry.Split('&').Select(p => p.Trim()).ToArray();
                if (parts.Length == 0 || parts[0].Length == 0) continue;
                Questions.Add(new Question { code = Questions.Count, question = parts[0], answers = parts.Skip(1).ToArray() });
            }
        StartRoutine(Invitation());
        NextQuestion();
    }

    IEnumerator Invitation()
    {
        yield return Wait.Seconds(5);
        if (ButtonContinue == null) { Speak("ask"); yield break; }
        ButtonContinue.TweenScale(0.5f, 1).SetTarget(Node).OnComplete(() => Speak("ask"));
    }

    /// <summary>Bound to the continue control: the questions drop in over the card.</summary>
    public void ShowQuest() => FrameQuestionnaire?.TweenAnchoredY(0, 2).SetTarget(Node);

    /// <summary>Bound to the answer buttons: the button at place i of <see cref="Answers"/> passes i.</summary>
    public void AsnwerQuestion(int value)
    {
        if (_done) return;
        if (value == 0 || CurrentQuestion == 3) NextQuestion();
        else WrongAswer();
    }

    public void NextQuestion()
    {
        if (_done) return;
        CurrentQuestion++;
        if (CurrentQuestion > 0)
        {
            _gameController?.PlayFeedback(true);
            if (_gameController != null && _gameController.GetTesk("motivation", out var lines))
            {
                var all = lines.Split('|');
                Speak("motivation", Game.Random.Range(0, all.Length));
            }
        }
        if (CurrentQuestion >= Questions.Count)
        {
            _done = true;
            Finish();
            return;
        }
        var q = Questions[CurrentQuestion];
        if (QuestionText != null) QuestionText.Text = q.question;
        for (int i = 0; i < Answers.Count; i++)
        {
            var button = Answers[i];
            if (button == null) continue;
            if (i < q.answers.Length)
            {
                button.Node.SetActive(true);
                var label = button.Node.GetInChildren<TextLabel>(includeInactive: true);
                if (label != null) label.Text = q.answers[i];
                Utils.Sort(button.Node);
            }
            else button.Node.SetActive(false);
        }
    }

    void Finish()
    {
        void Cookies()
        {
            Speak("cookies");
            _gameController?.FadeIn(2, 2, () =>
            {
                CookiesReady?.SetActive(true);
                _gameController?.FadeOut(0.5f, 2, () => _gameController?.Next());
            });
        }
        void CardOut()
        {
            if (FrameKooga != null) FrameKooga.TweenAnchoredX(-1200, 2).SetTarget(Node).OnComplete(Cookies);
            else Cookies();
        }
        if (FrameQuestionnaire != null) FrameQuestionnaire.TweenAnchoredY(FrameOutY, 2).SetTarget(Node).OnComplete(CardOut);
        else CardOut();
    }

    public void WrongAswer()
    {
        if (CurrentQuestion > 0)
        {
            _gameController?.PlayFeedback(false);
            return;
        }
        Speak("readingagain");
        if (ButtonContinue?.Node.Get<Button>() is { } b) b.Interactable = true;
        FrameQuestionnaire?.TweenAnchoredY(FrameOutY, 2).SetTarget(Node);
    }

    /// <summary>
    /// A line of the narrator: sentence <paramref name="index"/> of <paramref name="code"/> in the bubble for two
    /// seconds, or for as long as its recorded voice when it has one (a child of six needs to hear it).
    /// </summary>
    void Speak(string code, int index = 0)
    {
        var lesson = _gameController;
        if (lesson == null || !lesson.GetTesk(code, out var text)) return;
        var lines = text.Split('|');
        if (index < 0 || index >= lines.Length) return;
        float seconds = lesson.Play(code + "/" + index, 0);
        lesson.Say(lines[index].Trim(), MathF.Max(ShownSeconds, seconds));
    }

    public override bool Completed() => throw new NotImplementedException();
}
