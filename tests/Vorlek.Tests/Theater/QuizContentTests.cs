using Vorlek.Platform;
using Vorlek.Theater;

namespace Vorlek.Tests.Theater;

/// <summary>The real question files of both theaters, on the real answer panel: every answer fits its button at
/// the smallest size the panel allows, so none runs out of its button where a child reads it.</summary>
public class QuizContentTests
{
    public static TheoryData<string, string> Files => new()
    {
        { "theater", Slumdog.LiteralFile }, { "theater", Slumdog.InferentialFile },
        { "tarpuq", Slumdog.LiteralFile }, { "tarpuq", Slumdog.InferentialFile },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryAnswerFitsItsButtonAtTheSmallestSize(string lesson, string file)
    {
        var host = new HeadlessHost(screen: new System.Numerics.Vector2(1920, 1080));
        var play = Caperucita.Build(new Node("Stage"));
        play.Quiz.Node.SetActive(true);
        host.Step();
        play.Quiz.Answers!.Node.SetActive(true);   // it waits hidden below the stage until a question comes
        host.Step(2);
        var label = play.Quiz.Answers!.Texts[0];
        var slices = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "spa", lesson, file + ".tesk")).Split('|');
        Assert.True(slices.Length % 5 == 0 && slices.Length >= 25, $"{lesson}/{file}: {slices.Length} slices");
        label.MaxSize = QuizStage.MinAnswerSize;
        var box = label.Rect!.LocalRect;
        for (int k = 0; k < slices.Length; k++)
        {
            if (k % 5 == 0) continue;   // the question itself is on the screen card
            label.Text = "D. " + slices[k];
            var layout = label.Layout();
            Assert.True(layout.PreferredHeight <= box.Height + 0.5f && !layout.Truncated,
                $"{lesson}/{file}: \"{slices[k]}\" needs {layout.PreferredHeight:0} of {box.Height:0} units ({layout.Lines.Count} lines)");
        }
    }
}
