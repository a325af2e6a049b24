using System.Numerics;
using Vorlek.Nikko;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Tests.Framework;

namespace Vorlek.Tests.Nikko;

/// <summary>
/// A small Nikko lesson on a laid-out 1920×1080 screen: the real controller, a sheet with a title, a body
/// and four targets over its marked words, a tablet with a field, a search button and three information
/// blocks, and the panels a test gives. Panel 0 waits; <see cref="Start"/> puts the tesk files in and goes
/// on to panel 1. Scene 0 is an empty menu.
/// </summary>
public sealed class NikkoFixture : LessonRun
{
    public Vorlek.Nikko.Nikko Lesson => Game.Scenes.FindFirst<Vorlek.Nikko.Nikko>()!;
    public Paper Sheet { get; private set; } = null!;
    public Tablet Tablet { get; private set; } = null!;

    readonly Action<Node, NikkoFixture> _panels;

    public NikkoFixture(Action<Node, NikkoFixture> panels) : base("Nikko", screen: new Vector2(1920, 1080))
    {
        _panels = panels;
        Load();
        Host.Step(2);
    }

    /// <summary>The tesk files (dialogs get a short silent voice per sentence, as the lesson loads them),
    /// then panel 1.</summary>
    public NikkoFixture Start(params (string name, string text)[] tesks)
    {
        foreach (var (name, text) in tesks)
        {
            bool spoken = name.EndsWith("dialog", StringComparison.Ordinal) || name.All(char.IsDigit);
            LessonHarness.Dialog(Lesson, name, text, spoken ? text.Split('|').Select(_ => 0.2f).ToArray() : Array.Empty<float>());
        }
        Lesson.Next();
        Assert.True(Host.StepUntil(() => Lesson.CurrentPanel == 1, 2));
        Host.Step(2);
        return this;
    }

    /// <summary>Enters the lesson again (as after leaving it), with the same panels.</summary>
    public void Reload()
    {
        Load();
        Host.Step(2);
    }

    public static string? BubbleText => NarratorBubble.Text;

    protected override void BuildScene(Scene scene)
    {
        AudioManager.Create();
        var root = Canvas.CreateRoot("Nikko").Node;
        root.Add<Vorlek.Nikko.Nikko>();
        new Node("Background", root).Add<Image>().Rect!.Stretch();
        new Node("Character", root).Add<Image>();

        var sheetNode = Box(root, "Sheet", new Vector2(900, 900), Vector2.Zero);
        var sheet = Sheet = sheetNode.Add<Paper>();
        var title = Text(sheetNode, "Title", new Vector2(800, 80), new Vector2(0, 380));
        var body = Text(sheetNode, "Body", new Vector2(800, 600), new Vector2(0, 0));
        body.FontSize = 40;
        sheet.Texts = new[] { title, body };
        sheet.Targets = Enumerable.Range(0, 4).Select(i => Box(body.Node, "Target" + i, new Vector2(10, 10), Vector2.Zero).Add<Button>()).ToArray();
        sheet.Next = Box(sheetNode, "Next", new Vector2(120, 120), new Vector2(380, -380)).Add<Button>();
        sheetNode.Add<WordTargets>();

        var tabletNode = Box(root, "Tablet", new Vector2(680, 860), Vector2.Zero);
        var r = tabletNode.Rect!;
        r.AnchorMin = r.AnchorMax = new Vector2(1, 0.5f);
        tabletNode.Add<Button>();
        var tablet = Tablet = tabletNode.Add<Tablet>();
        tablet.SearchField = InputField.Create(tabletNode, "Search");
        tablet.SearchField.Rect!.AnchoredPosition = new Vector2(-60, 340);
        tablet.SearchField.Rect.SizeDelta = new Vector2(460, 96);
        tablet.SearchButton = Box(tabletNode, "Find", new Vector2(100, 100), new Vector2(250, 340)).Add<Button>();
        var list = new Node("List", tabletNode, ui: true);
        list.Rect!.SizeDelta = new Vector2(560, 600);
        list.Rect.AnchoredPosition = new Vector2(0, -60);
        var scroll = ScrollView.Create(list);
        tablet.ScrollView = list;
        var column = scroll.Content!.Node.Add<VerticalLayoutGroup>();
        column.ControlChildHeight = false;
        column.ControlChildWidth = false;
        for (int i = 0; i < 3; i++)
        {
            var block = new Node("Info" + i, scroll.Content.Node, ui: true);
            block.Rect!.SizeDelta = new Vector2(500, 70);
            block.Rect.AnchorMin = block.Rect.AnchorMax = block.Rect.Pivot = new Vector2(0.5f, 1);
            var head = Box(block, "Title", new Vector2(500, 70), Vector2.Zero);
            head.Rect!.AnchorMin = head.Rect.AnchorMax = head.Rect.Pivot = new Vector2(0.5f, 1);
            head.Add<Button>();
            Text(head, "Text", new Vector2(480, 40), Vector2.Zero);
            var content = Text(block, "Content", new Vector2(480, 100), Vector2.Zero);
            content.Rect!.AnchorMin = content.Rect.AnchorMax = content.Rect.Pivot = new Vector2(0.5f, 1);
            block.Add<DropdownInfo>();
        }

        var panels = new Node("Panels", root);
        panels.Rect!.Stretch();
        LessonHarness.AddPanel<StillPanel>(panels, "Waiting");
        _panels(panels, this);
    }

    public static Node Full(Node parent, string name) => Components.LessonFixture.Full(parent, name);

    public static Node Box(Node parent, string name, Vector2 size, Vector2 at) => Components.LessonFixture.Box(parent, name, size, at);

    public static TextLabel Text(Node parent, string name, Vector2 size, Vector2 at) => Components.LessonFixture.Text(parent, name, size, at);
}
