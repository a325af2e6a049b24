using System.Numerics;
using Vorlek.Platform;

namespace Vorlek.Elian;

/// <summary>
/// The Elian lesson: Elian looks the vicuña up in the school's encyclopedia before the chaccu. The learner
/// reads the entry, fills its gaps, remembers it with the book closed, completes two organisers with
/// stickers, puts the parts of the text in order and writes an entry of their own. docs/lessons/elian.md
/// describes the panels; positions are in units of the 1920×1080 canvas, y up, from its centre. The room is
/// built here, the panels in ElianScene.Panels.cs.
/// </summary>
public static partial class ElianScene
{
    public const string Name = "Elian";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files =
    {
        "welcome", "0", "read", "readdialog", "1", "gaps", "drag", "2", "closedbook", "closedbook0", "closedbook1",
        "closedbook2", "closedbook3", "closedbookdialog", "descriptive", "3", "emptygraphic", "emptygraphicdialog", "4",
        "infographic", "5", "order", "orderdialog", "6", "write", "writedialog", "7",
    };

    // The stage every panel shares: the width between the left margin and the skip button. While the narrator
    // speaks, its bubble takes the lower middle of the screen (right of ZoneLeft, below ZoneTop); nothing the
    // learner reads or touches stands there when a panel is spoken over.
    public const float StageLeft = -900, StageRight = 780, StageTop = 490, StageBottom = -480;
    public const float ZoneLeft = -330, ZoneTop = -40;

    public static void Build(Scene scene)
    {
        var (root, lesson, _, _) = LessonScene.Begin<Elian>(Name, Files);
        lesson.Character = Kit.Load(ElianPicture);   // the loading screen shows Elian, not the narrator

        // Elian waits in the classroom while the narrator talks between two panels.
        var elian = root.Picture("Figure", ElianPicture, ElianSize).At(ElianAt);
        elian.Node.SetActive(false);
        var between = root.Add<BetweenPanels>();
        between.Lesson = lesson;
        between.Figure = elian.Node;

        var panels = root.Full("Panels");
        BuildWelcome(panels);
        BuildRead(panels, lesson);
        BuildDrag(panels);
        BuildClosedEncyclopedia(panels);
        BuildEmptyGraphic(panels);
        BuildInfographic(panels, lesson);
        BuildOrder(panels);
        BuildWrite(panels);

        // The narrator's skip button, above the llama's head.
        Skip.Build(root); // there only while the narrator speaks

        if (LessonStart.Panel > 0)
        {
            var start = root.Add<StartAt>();
            start.Panel = Math.Min(LessonStart.Panel, panels.ChildCount - 1);
            start.Lesson = lesson;
        }

        LessonScene.Fader(root);
    }

    public const string ElianPicture = "Pictures/boy";
    public const float ElianSize = 480;
    /// <summary>Where Elian stands: where the welcome brings him, left of the narrator's bubble and above it.</summary>
    public static readonly Vector2 ElianAt = new(Welcome.DinoX, 210);
}

/// <summary>Shows a figure while no panel of the lesson is on screen: the character of the story stands there
/// while the narrator speaks between two panels and at the end.</summary>
public sealed class BetweenPanels : Behaviour
{
    public Activity? Lesson;
    public Node? Figure;

    protected override void OnFrame()
    {
        if (Lesson == null || Figure == null) return;
        bool between = Lesson.Tesks.Count > 0 && Lesson.LoadingScreen == null && Lesson.Panels.All(p => p == null || !p.Node.ActiveSelf);
        if (Figure.ActiveSelf != between) Figure.SetActive(between);
    }
}

/// <summary>Opens the lesson at a later panel (the app's --panel option, for looking at one panel). No panel
/// of this lesson depends on what an earlier one left on screen, so nothing else needs setting.</summary>
public sealed class StartAt : Behaviour
{
    public int Panel;
    public Activity? Lesson;

    protected override void OnCreate()
    {
        if (Lesson != null && Panel > 0) Lesson.CurrentPanel = Panel;
        Enabled = false;
    }
}
