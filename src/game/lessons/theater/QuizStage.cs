using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Theater;

/// <summary>
/// The quiz act on the stage: the wheel standing mid-stage (its disc "Spin" and the pointer above it), the
/// answer panel in front of it (four entries in two rows; the first entry's text is always the right answer,
/// wherever the mix puts it), and on the screen the question card and the row of ten gems. The floor takes the
/// quiz's tiles while the act is on.
/// </summary>
public static class QuizStage
{
    /// <summary>World units per canvas unit of the wheel and the answer panel.</summary>
    public const float CanvasScale = 0.0042f;
    /// <summary>Answer text sizes in panel units (no answer is shown smaller than the body text on screen).</summary>
    public const int MinAnswerSize = 60, MaxAnswerSize = 76;

    public static Slumdog Build(StageMaker.House house, Node parent)
    {
        var act = new Node("Quiz", parent, ui: false).Add<Slumdog>();
        act.Node.SetActive(false);   // in the wings until shown, like every act
        var res = Game.Resources;

        // The wheel: a world canvas whose disc turns.
        var wheel = new Node("Roulette", act.Node, ui: true);
        wheel.Add<Canvas>().WorldSpace = true;
        wheel.Rect!.SizeDelta = new Vector2(620, 700);
        wheel.Transform.LocalPosition = new Vector3(0, 2.0f, 0.9f);
        wheel.Transform.LocalScale = new Vector3(CanvasScale * 0.95f);
        var roulette = wheel.Add<Roulette>();
        roulette.SpinSound = res.LoadClip("Sounds/Click") as AudioClip;
        var spin = Image(wheel, "Spin", res.LoadPicture("Pictures/quiz-wheel"), new Vector2(0, -40), new Vector2(600, 600));
        spin.RaycastTarget = false;
        var pointer = Image(wheel, "Pointer", res.LoadPicture("Pictures/roulette-pointer"), new Vector2(0, 280), new Vector2(110, 138));
        pointer.RaycastTarget = false;

        // The answers: a world canvas in front of the wheel, two rows of two.
        var panel = new Node("Answers", act.Node, ui: true);
        panel.Add<Canvas>().WorldSpace = true;
        panel.Rect!.SizeDelta = new Vector2(1448, 556);
        panel.Transform.LocalPosition = new Vector3(0, 1.22f, 1.7f);
        panel.Transform.LocalScale = new Vector3(CanvasScale);
        // A board behind the four answers (on the panel itself: its children are only the entries).
        var board = panel.Skin(Style.Panel, new Color(1, 0.96f, 0.88f, 0.9f));
        board.RaycastTarget = false;
        var grid = panel.Add<GridLayoutGroup>();
        grid.Padding = new LayoutPadding(24, 24, 24, 24);
        grid.CellSize = new Vector2(670, 236);
        grid.Spacing = new Vector2(36, 34);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = ChildAlignment.MiddleCenter;
        var buttonPicture = Sliced(Style.Button);
        for (int i = 0; i < 4; i++)
        {
            var face = new Node("Answer " + i, panel).Add<Image>();
            face.Picture = buttonPicture;
            face.Mode = ImageMode.Sliced;
            face.Color = Style.Paper;
            face.Node.Add<Answer>();
            var button = face.Node.Add<Button>();
            bool right = i == 0;
            button.Clicked.Add(() => act.SetAnswer(right));
            var text = new Node("Text", face.Node).Add<TextLabel>();
            text.Rect!.Stretch(34, 28, 30, 10);   // two lines of the smallest size fit above the lip
            text.Text = "";
            // Seen from the seats a unit of the panel is about 0.62 screen pixels at 1080p: 60 units read as 37.
            text.FontSize = MaxAnswerSize;
            text.BestFit = true;
            text.MinSize = MinAnswerSize;
            text.MaxSize = MaxAnswerSize;
            text.LineSpacing = 1f;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = Style.Ink;
        }
        var answers = panel.Add<AnswersCanvas>();

        // The question and the gems, on a screen canvas of the act's own (it shows and hides with the act).
        var screen = Canvas.CreateRoot("Quiz screen", sortOrder: 1, parent: act.Node).Node;
        var top = new Node("Quiz card", screen);
        var r = top.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 1);
        r.AnchoredPosition = new Vector2(0, -Style.Margin / 2);
        r.SizeDelta = new Vector2(1560, 250);
        var card = Image(top, "Card", Sliced(Style.Panel), Vector2.Zero, Vector2.Zero);
        card.Rect!.Stretch();
        card.Mode = ImageMode.Sliced;
        card.Color = Style.Teal;   // the question fades in white
        card.RaycastTarget = false;
        var question = new Node("Question", top).Add<TextLabel>();
        question.Rect!.Stretch(Style.Padding, 96, Style.Padding, 20);
        question.FontSize = Style.HeadingSize;
        question.BestFit = true; question.MinSize = Style.BodyMin; question.MaxSize = Style.HeadingSize;
        question.Alignment = TextAnchor.MiddleCenter;
        question.Color = Utils.Transparent;
        var gems = new Node("Gems", top);
        var g = gems.Rect!;
        g.AnchorMin = g.AnchorMax = g.Pivot = new Vector2(0.5f, 0);
        g.AnchoredPosition = new Vector2(0, 18);
        g.SizeDelta = new Vector2(10 * 64 + 9 * 14, 64);
        var row = gems.Add<HorizontalLayoutGroup>();
        row.Spacing = 14;
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        var empty = res.LoadPicture("Pictures/gem-empty");
        for (int i = 0; i < Slumdog.PointsToWin; i++)
        {
            var gem = new Node("Gem " + i, gems).Add<Image>();
            gem.Picture = empty;
            gem.Rect!.SizeDelta = new Vector2(64, 64);
            gem.RaycastTarget = false;
            var e = gem.Node.Add<LayoutElement>();
            e.PreferredWidth = 64; e.PreferredHeight = 64;
        }

        act.Ruleta = roulette;
        act.Gems = gems.Transform;
        act.FullGem = res.LoadPicture("Pictures/gem");
        act.QuestionLabel = question;
        act.Answers = answers;
        act.Floor = house.Floor;
        act.NewMaterial = house.QuizFloor;
        act.OriginalMaterial = house.FloorMaterial;
        return act;
    }

    /// <summary>A shape picture with its 9-slice border set.</summary>
    public static Picture? Sliced(string path)
    {
        var p = Game.Resources.LoadPicture(path);
        if (p != null) p.Border = Style.BorderOf(path);
        return p;
    }

    static Image Image(Node parent, string name, Picture? picture, Vector2 at, Vector2 size)
    {
        var image = new Node(name, parent).Add<Image>();
        image.Picture = picture;
        image.Rect!.AnchoredPosition = at;
        image.Rect.SizeDelta = size;
        return image;
    }
}
