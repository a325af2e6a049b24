/*
 * Builds in code the small lesson that the framework tests play, and the host that runs it.
 * NewHost registers Build as scene 1 with its content folder; when that scene loads, Build creates
 * the audio, the canvas, the Fixture controller and its three panels, then the timer, arrow and
 * fader. The first panel's button calls the controller's Next, which moves the lesson on.
 * FixturePanel also counts its hooks, so a test can tell how far the panel has come.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Tests.Fixtures;

/// <summary>The lesson of the tests: three panels, dialogs "0" to "2" with short voices, an information file.
/// Its content lives in Fixtures/content/spa/fixture.</summary>
public sealed class Fixture : Activity
{
    /// <summary>
    /// The order here is the order in which the voices are asked for. "fixturepanel" has to equal
    /// the TypeName of FixturePanel, its class name in lower case, or that panel finds no text.
    /// </summary>
    public static readonly string[] LessonFiles = { "fixturepanel", "0", "1", "2", "info", "single" };
}

/// <summary>The first panel: slides in, then shows its text from its own tesk file and points the arrow at its button.</summary>
public sealed class FixturePanel : AnimatedPanel
{
    public TextLabel? Text;
    public Node? Button;
    public int Initialized, SlidIn, Ended;

    /// <summary>
    /// Counts the call before handing over to the base, which starts the slide; dropping the base
    /// call would leave the panel off screen.
    /// </summary>
    public override void Initialize() { Initialized++; base.Initialize(); }

    /// <summary>
    /// Runs once the panel has reached its place, not when it is shown, so the text is still empty
    /// during the slide.
    /// </summary>
    public override void OnInitialize()
    {
        SlidIn++;
        // Without a label or a controller the text is left alone, though the slide has been
        // counted by then.
        if (Text != null && _gameController != null)
        {
            _gameController.GetSlicedTesk(TypeName, out var s);
            Utils.SetText(Text, s, 0);
        }
    }

    public override bool Completed() => true;

    public override void OnEnd() => Ended++;

    /// <summary>
    /// Points 200 canvas units above the button, turned into world units by the canvas scale: at
    /// scale 0.5 that is 100. The scale counts as 1 without a controller, and the result is zero
    /// without a button.
    /// </summary>
    public override Vector3 ArrowDesiredPosition =>
        Button != null ? Button.Transform.Position + new Vector3(0, 200 * (_gameController?.canvasScale ?? 1), 0) : Vector3.Zero;
}

public static class FixtureLesson
{
    public const string SceneName = "Fixture";

    /// <summary>The fixture's content root (the folder beside this source file).</summary>
    public static string ContentFolder([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "content");

    /// <summary>A headless engine whose content root is the fixture's, with scene 0 (a bare menu) and the fixture lesson as scene 1.</summary>
    public static HeadlessHost NewHost() => new LessonRun(SceneName, Build, ContentFolder()).Host;

    public static void Build(Scene scene)
    {
        AudioManager.Create();
        var canvas = Canvas.CreateRoot("Fixture");
        var root = canvas.Node;
        var activity = root.Add<Fixture>();
        // The list must be in place before the first step, when the controller starts loading.
        activity.Files = Fixture.LessonFiles;
        activity.Background = Game.Resources.LoadPicture(Style.BackgroundOf("Atuq"));
        activity.Character = Game.Resources.LoadPicture(Style.Narrator);

        root.Backdrop("Atuq");

        // The order of the cards under this node is the lesson's order: Look is panel 0, Middle 1
        // and Last 2.
        var panels = new Node("Panels", root);
        panels.Rect!.Stretch();
        // The title starts empty because FixturePanel fills it from its own file after sliding in.
        var first = Card(panels, "Look", "").Node.Add<FixturePanel>();
        first.Text = first.Node.Find("Title")!.Get<TextLabel>();
        var button = new Node("Continue", first.Node).Add<Image>();
        button.Picture = Sliced(Style.Button);
        button.Mode = ImageMode.Sliced;
        button.Color = Style.ButtonNext;
        var br = button.Rect!;
        // With anchors and pivot at the bottom centre, the position below is simply the gap
        // between the button and the card's lower edge.
        br.AnchorMin = br.AnchorMax = br.Pivot = new Vector2(0.5f, 0);
        br.SizeDelta = new Vector2(Style.ButtonMinWidth, Style.ButtonHeight);
        br.AnchoredPosition = new Vector2(0, Style.Padding);
        // The controller is looked up at the click, not while the scene is being built, and a
        // click without one does nothing.
        button.Node.Add<Button>().Clicked.Add(() => first.Controller?.Next());
        var caption = new Node("Caption", button.Node).Add<TextLabel>();
        caption.FontSize = Style.ButtonTextSize;
        caption.Color = Style.White;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Rect!.Stretch(0, 16, 0, 0); // above the button's lip
        caption.Node.Add<Vorlek.Localization.Label>().key = "continuar";
        first.Button = button.Node;
        Card(panels, "Middle", "Segunda página").Node.Add<FakePanel>();
        Card(panels, "Last", "Última página").Node.Add<FakeAnimatedPanel>();

        var timer = new Node("Timer", root).Add<TextLabel>();
        timer.FontSize = Style.HeadingSize;
        timer.Color = Style.Teal;
        timer.Alignment = TextAnchor.UpperRight;
        var tr = timer.Rect!;
        // Anchors and pivot share the top right corner, so the negative offsets below push the
        // timer inwards by the margin.
        tr.AnchorMin = tr.AnchorMax = tr.Pivot = new Vector2(1, 1);
        tr.SizeDelta = new Vector2(300, 80);
        tr.AnchoredPosition = new Vector2(-Style.Margin, -Style.Margin);

        var arrow = new Node("Arrow", root).Add<Image>();
        arrow.Picture = Game.Resources.LoadPicture(Style.ArrowHint);
        // The arrow can lie over a button, so it must not catch the clicks meant for it.
        arrow.RaycastTarget = false;
        arrow.Rect!.SizeDelta = new Vector2(120, 120);
        arrow.Node.Add<Arrow>();

        var fader = new Node("Fader", root).Add<Image>();
        // Starts fully transparent. It covers the whole canvas, so it must let clicks through or
        // nothing beneath could be pressed.
        fader.Color = new Color(0, 0, 0, 0);
        fader.RaycastTarget = false;
        fader.Rect!.Stretch();
        fader.Node.Add<SceneFader>();
    }

    /// <summary>
    /// Makes a centred card with a "Title" label, which callers may rely on finding. The card's
    /// image is returned so that the caller can add a panel to its node.
    /// </summary>
    static Image Card(Node panels, string name, string title)
    {
        var card = new Node(name, panels).Add<Image>();
        card.Picture = Sliced(Style.Panel);
        card.Mode = ImageMode.Sliced;
        card.Color = Style.Paper;
        var r = card.Rect!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(Style.PanelWidth, Style.PanelHeight);
        r.AnchoredPosition = new Vector2(-120, 120);
        var text = new Node("Title", card.Node).Add<TextLabel>();
        text.Text = title;
        text.FontSize = Style.HeadingSize;
        text.Color = Style.Teal;
        text.Alignment = TextAnchor.MiddleCenter;
        // The second value is the bottom margin; adding the button's height there keeps the title
        // clear of the button.
        text.Rect!.Stretch(Style.Padding, Style.Padding + Style.ButtonHeight, Style.Padding, Style.Padding);
        return card;
    }

    /// <summary>
    /// Loads a picture for nine-slice drawing. A border the picture already has is kept; only a
    /// zero one is filled in from Style, on the loaded picture itself. A picture that did not load
    /// comes back as null.
    /// </summary>
    static Picture? Sliced(string path)
    {
        var p = Game.Resources.LoadPicture(path);
        if (p != null && p.Border == Vector4.Zero) p.Border = Style.BorderOf(path);
        return p;
    }
}
