using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Atuq;

/// <summary>
/// The Atuq lesson: the story of an Andean fox in three pages, with capital letters, the chocolate card
/// game, questions about the story, a phone call and a sticker story. docs/lessons/atuq.md describes the
/// panels; positions are in units of the 1920×1080 canvas, y up. The farm, the narrator and his bubble are
/// built here, the panels in AtuqScene.Panels.cs.
/// </summary>
public static partial class AtuqScene
{
    public const string Name = "Atuq";

    /// <summary>The lesson's tesk files, in loading order.</summary>
    public static readonly string[] Files =
    {
        "story1", "story1dialog", "0", "capitaltitle", "capital", "1",
        "capitalinfo0", "capitalinfo1", "capitalinfo2", "capitalinfo3", "capitalinfoinst", "capitalinfodialog", "2",
        "story2", "3", "chocolate", "chocolateinst", "4", "story3", "5",
        "questionsinst", "question0", "question1", "question2", "6", "storyactions", "7", "storyacts", "8",
        "whatis", "9", "chat", "caller", "chatdialog", "10", "tellingstickers", "stickers", "stickersdialog", "11",
    };

    // The panels stand in the upper part of the screen; the band below them, left of the narrator, is the
    // narrator's bubble's (its bottom-right corner at BubbleAt from the screen's bottom-right corner).
    public static readonly Vector2 CardAt = new(-110, 150);
    public static readonly Vector2 CardSize = new(1600, 700);
    public static readonly Vector2 BubbleAt = new(-380, 40);
    /// <summary>Seconds a question answered right stays marked before the next comes.</summary>
    public const float AnswerHold = 0.9f;
    public const string BubblePicture = "Pictures/bubble-atuq";
    /// <summary>9-slice border of the bubble's picture (left, bottom, right, top): the tail stays whole at the top-right.</summary>
    public static readonly Vector4 BubbleBorder = new(56, 56, 104, 104);
    /// <summary>The fox as the story shows him.</summary>
    public const string Fox = "Pictures/atuq";

    public static void Build(Scene scene)
    {
        var (root, lesson, _, _) = LessonScene.Begin<Atuq>(Name, Files);
        var bubble = Kit.Load(BubblePicture);
        if (bubble != null) bubble.Border = BubbleBorder;
        lesson.BubbleSprite = bubble;
        var away = Kit.Load(BubblePicture + "-plain");
        if (away != null) away.Border = BubbleBorder;
        lesson.BubbleAway = away;
        lesson.AnchoredPosition = BubbleAt;

        var panels = root.Full("Panels");
        BuildStory(panels, "Story1", "story1", Fox, "Pictures/christmas-tree");
        BuildCapitals(panels);
        BuildCapitalInfo(panels);
        BuildStory(panels, "Story2", "story2", "Pictures/girl", "Pictures/card-back");
        BuildChocolate(panels);
        BuildStory(panels, "Story3", "story3", "Pictures/hot-beverage", "Pictures/red-apple");
        BuildQuestions(panels);
        BuildStoryActions(panels);
        BuildStoryActs(panels);
        BuildWhatIs(panels);
        BuildCall(panels);
        BuildStickers(panels);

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

    /// <summary>A paper card with a teal outline in the upper part of the screen, clear of the narrator and his bubble.</summary>
    static Image ReadingCard(Node panels, string name) => panels.Shape(name, Style.PanelFrame, Color.White).Size(CardSize).At(CardAt);
}
