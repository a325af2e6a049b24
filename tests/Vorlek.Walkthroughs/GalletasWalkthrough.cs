using Vorlek.Galletas;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;
using Vorlek.Tests;

namespace Vorlek.Walkthroughs;

/// <summary>
/// Plays the cookie lesson from its start to the return to the menu as a child would: the welcome card with
/// its narrator, the recipe, a wrong first answer that sends the child back to the recipe, a wrong later
/// answer, then every question right, the cookies, and the narrator's goodbye.
/// </summary>
public sealed class GalletasWalkthrough : LessonWalk<Vorlek.Galletas.Galletas>
{
    public GalletasWalkthrough() : base(GalletasScene.Name, GalletasScene.Build) => _host.Engine.Random.Seed(11);

    [Fact]
    public void FromTheWelcomeToTheCookies()
    {
        Open();

        var intro = Assert.IsType<Introduction>(_lesson.GetCurrentPanel());
        Assert.Equal("Galletas de avena", intro.Title!.Text);
        Assert.False(_learner.Find("CookiesReady")!.ActiveSelf);
        Narrator("introductiondialog", SlicesOf("introductiondialog").Length);
        _learner.Press(intro.StartButton!.Node);

        var quiz = Assert.IsType<Kooga>(WaitForPanel(1));
        Assert.StartsWith("<b>Galletas de avena</b>", quiz.RecipeText!.Text);
        Assert.True(_learner.WaitUntil(() => BubbleText == SlicesOf("ask")[0], 8), "the narrator did not invite to answer");
        var open = quiz.ButtonContinue!.Node;
        OpenQuestions(quiz, open);

        // Question 1 wrong: back to the recipe, then the questions again.
        Answer(quiz, 1);
        Assert.True(_learner.WaitUntil(() => BubbleText == SlicesOf("readingagain")[0], 1));
        Assert.True(_learner.WaitUntil(() => quiz.FrameQuestionnaire!.AnchoredY > Kooga.FrameOutY - 1, 3), "the questions did not go up");
        OpenQuestions(quiz, open);
        Assert.Equal("¿Qué galletas vamos a preparar?", quiz.QuestionText!.Text);
        Answer(quiz, 0);
        Assert.Contains(AudioManager.instance!.Ok, _sinceAnswer);

        // Question 2 wrong: only the wrong sound, the question stays.
        Assert.Equal("¿Cuántos huevos necesitamos?", quiz.QuestionText.Text);
        Answer(quiz, 2);
        Assert.Equal(new[] { AudioManager.instance!.Kk }, _sinceAnswer);
        Assert.Equal("¿Cuántos huevos necesitamos?", quiz.QuestionText.Text);
        Answer(quiz, 0);
        Answer(quiz, 0);
        Assert.StartsWith("¿Con quién", quiz.QuestionText.Text);
        Answer(quiz, 2);   // an opinion: every answer is right
        Assert.Contains(AudioManager.instance!.Ok, _sinceAnswer);
        Answer(quiz, 0);

        // The cookies, then the goodbye.
        Assert.True(quiz.Finished);
        var cookies = _learner.Find("CookiesReady")!;
        Assert.True(_learner.WaitUntil(() => BubbleText == SlicesOf("cookies")[0], 6));
        Assert.True(_learner.WaitUntil(() => cookies.ActiveInHierarchy, 6), "the cookies were not shown");
        Assert.True(_learner.WaitUntil(() => !quiz.Node.ActiveSelf, 6));
        Narrator("1", SlicesOf("1").Length);
        Assert.True(cookies.ActiveInHierarchy);
        BackAtTheMenu();
    }

    void OpenQuestions(Kooga quiz, Node open)
    {
        Assert.True(_learner.WaitUntil(() => open.Transform.LocalScale.X >= 0.499f, 8));
        _learner.Press(open);
        Assert.True(_learner.WaitUntil(() => Math.Abs(quiz.FrameQuestionnaire!.AnchoredY) < 0.5f, 3), "the questions did not come down");
    }

    /// <summary>Presses the button showing answer <paramref name="index"/> of the current question.</summary>
    void Answer(Kooga quiz, int index)
    {
        string text = quiz.Questions[quiz.CurrentQuestion].answers[index];
        var button = quiz.Answers.Select(a => a.Node).Single(n => n.ActiveSelf && n.GetInChildren<TextLabel>()!.Text == text);
        int before = _heard.Count;
        _learner.Press(button);
        _sinceAnswer = _heard.Skip(before).ToArray();
    }

    AudioClip[] _sinceAnswer = Array.Empty<AudioClip>();
}
