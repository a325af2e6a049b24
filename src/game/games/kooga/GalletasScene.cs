using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using FontStyle = Vorlek.Platform.Text.FontStyle;

namespace Vorlek.Galletas;

/// <summary>
/// The cookie lesson in the kitchen: the welcome card, then the recipe card that slides in from the right
/// (and leaves to the left, out of sight), the questions that hang down over it from the top, and the plate of
/// cookies shown after the fade. Positions are in units of the 1920×1080 canvas, y up.
/// </summary>
public static class GalletasScene
{
    public const string Name = "Galletas";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files =
        { "introduction", "introductiondialog", "recipe", "recipequestions", "motivation", "ask", "readingagain", "cookies", "1" };

    // The recipe card stands at anchored x −400 while read and goes to −1200, right out of sight: its anchor
    // is 824 units from the left, so a 740-wide card spans 54…794 when read and ends left of the screen.
    public static readonly Vector2 CardAnchor = new(824f / 1920f, 0.5f);
    public static readonly Vector2 CardSize = new(740, 984);
    public const float CardStartX = 1600;
    // The questions hang beside the recipe card (840…1800), not over it, so a child can look back in the recipe
    // for the answer; they end above the narrator's bubble.
    public static readonly Vector2 FrameSize = new(960, 500);
    public const float FrameX = 360;
    public static readonly Vector2 AnswerSize = new(450, Style.ButtonHeight);

    public static void Build(Scene scene)
    {
        var (root, lesson, bg, narrator) = LessonScene.Begin<Galletas>(Name, Files);

        // The plate of cookies, over the kitchen once the quiz is done (it stays for the goodbye).
        var cookies = root.Group("CookiesReady").Size(760, 560).At(-260, 20);
        var plate = cookies.Picture("Plate", null, 600).At(0, -20);
        plate.Picture = Pictures.Circle(600, Color.White);   // drawn at its size: a smooth rim
        plate.Color = Style.Paper;
        var spots = new[] { new Vector2(-150, 60), new Vector2(40, 110), new Vector2(170, -10), new Vector2(-60, -90), new Vector2(110, -150), new Vector2(-190, -110) };
        foreach (var (p, i) in spots.Select((p, i) => (p, i)))
            cookies.Picture("Cookie" + i, "Pictures/cookie", 200).At(p);
        cookies.SetActive(false);   // until the quiz is done (the quiz hides it too, but only once it is first shown)

        var panels = root.Full("Panels");
        BuildIntroduction(panels);
        BuildQuiz(panels, cookies);

        Skip.Build(root); // there only while the narrator speaks

        if (LessonStart.Panel > 0) lesson.CurrentPanel = Math.Min(LessonStart.Panel, panels.ChildCount - 1);

        LessonScene.Fader(root);
    }

    static void BuildIntroduction(Node panels)
    {
        var card = panels.Shape("Introduction", Style.PanelFrame, Color.White).Size(1040, 520).At(-320, 230);
        var intro = card.Node.Add<Introduction>();
        intro.Title = card.Node.Text("Title", Style.TitleSize, Style.Teal, style: FontStyle.Bold).Fit(Style.HeadingSize, Style.TitleSize)
            .TopBand(110, Style.Padding, Style.Padding, Style.Padding);
        card.Node.Picture("Cookie", "Pictures/cookie", 170).Place(Anchor.TopLeft, new Vector2(Style.Padding, -Style.Padding - 110));
        intro.Text = card.Node.Text("Text", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit()
            .Fill(Style.Padding + 200, Style.ButtonHeight + 2 * Style.Padding, Style.Padding, 110 + Style.Padding + 16);
        intro.StartButton = card.Node.TextButton("Start", "empezar", Style.ButtonNext, icon: Style.ArrowNext)
            .Size(Style.ButtonWideWidth, Style.ButtonHeight).Place(Anchor.Bottom, new Vector2(0, Style.Padding));
    }

    static void BuildQuiz(Node panels, Node cookies)
    {
        // The panel's top is a margin below the screen's, so the questions hang from there.
        var node = panels.Full("Kooga").Fill(0, 0, 0, Style.Margin);

        var card = node.Shape("FrameKooga", Style.PanelFrame, Color.White).Size(CardSize).Place(CardAnchor, new Vector2(CardStartX, 0), new Vector2(0.5f, 0.5f));
        var recipe = card.Node.Text("Recipe", Style.BodySize, Style.Ink, TextAnchor.UpperLeft).Fit().Spacing(1f)
            .Fill(Style.Padding - 4, Style.ButtonHeight + 2 * Style.GapSmall, Style.Padding - 4, Style.Padding - 12);
        // Drawn at twice the size: the quiz grows it to half its scale.
        var open = card.Node.TextButton("Continue", "responder", Style.ButtonNext, icon: "Pictures/question")
            .Size(2 * 400, 2 * Style.ButtonHeight).Place(Anchor.Bottom, new Vector2(0, Style.GapSmall + 4));
        open.Face().Slices(2);
        var openCaption = open.Caption().Fit(2 * Style.BodyMin, 2 * Style.ButtonTextSize);
        openCaption.FontSize = 2 * Style.ButtonTextSize;
        openCaption.Fill(2 * (Style.GapSmall + 12 + 80 + Style.GapSmall), 40, 56, 20);
        var icon = open.Node.Find("Icon")!.Rect!;
        icon.SizeDelta = new Vector2(160, 160);
        icon.AnchoredPosition = new Vector2(2 * (Style.GapSmall + 12), 12);
        open.Transform.LocalScale = Vector3.Zero;
        card.Node.Picture("Cookie", "Pictures/cookie", 110).Place(Anchor.TopRight, new Vector2(-Style.GapSmall, -Style.GapSmall));

        var frame = node.Shape("FrameQuestionnaire", Style.PanelFrame, Color.White).Size(FrameSize)
            .Place(Anchor.Top, new Vector2(FrameX, Kooga.FrameOutY));
        var question = frame.Node.Text("Question", Style.HeadingSize, Style.Teal, style: FontStyle.Bold).Fit()
            .TopBand(150, Style.Padding, Style.Padding, Style.Padding);
        var answers = frame.Node.Group("Answers").Fill(Style.Padding, Style.Padding, Style.Padding, 150 + Style.Padding + Style.GapSmall);
        answers.Grid(AnswerSize, new Vector2(Style.Gap - 8, Style.GapSmall + 8), 2, ChildAlignment.MiddleCenter);

        var kooga = node.Add<Kooga>();
        kooga.CookiesReady = cookies;
        kooga.RecipeText = recipe;
        kooga.QuestionText = question;
        for (int i = 0; i < 4; i++)
        {
            var answer = answers.TextButton("Answer" + i, "", Style.Teal).Size(AnswerSize);
            int index = i;
            answer.Clicked.Add(() => kooga.AsnwerQuestion(index));
            kooga.Answers.Add(answer.Rect!);
        }
        open.Clicked.Add(kooga.ShowQuest);
    }
}
