using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Theater;

/// <summary>
/// The two theater scenes: a 3D stage with its play (<see cref="Caperucita"/> for "Theater", <see cref="Gallinita"/>
/// for "Tarpuq") and, over it, the narrator at the bottom-right with the caption of the sentence being spoken,
/// the button that skips a performance and, in the plain theater, the button that opens the curtain.
/// docs/lessons/theater.md describes the acts.
/// </summary>
public static class TheaterScene
{
    public const string Name = "Theater";
    public const string TarpuqName = "Tarpuq";

    /// <summary>The tesk files the controller loads (the quiz's); the spoken files are the playbill's.</summary>
    public static readonly string[] Files = { Slumdog.LiteralFile, Slumdog.InferentialFile };

    // The caption: a wide, low bubble along the bottom, its tail at the narrator; it covers only the stage's skirt.
    public static readonly Vector2 CaptionSize = new(1240, 236);
    public const float CaptionRight = Style.Margin + Style.NarratorSize - 40;

    public static void Build(Scene scene) => Build<Theater>(Name, Caperucita.Build, new[] { ("bienvenida", ScriptUse.Welcome) });

    public static void BuildTarpuq(Scene scene) => Build<Tarpuq>(TarpuqName, Gallinita.Build, new[] { ("introduccion", ScriptUse.Introduction) });

    static void Build<T>(string name, Func<Node, Play> makePlay, (string Code, ScriptUse Use)[] opening) where T : Theater, new()
    {
        AudioManager.Create(Game.Resources.LoadClip("Sounds/Music") as Vorlek.Platform.Audio.AudioClip);
        var stage = new Node(name + " stage", ui: false);
        var play = makePlay(stage);

        // The controller waits, switched off, until the playbill has the voices.
        var theater = stage.Add<T>();
        theater.Enabled = false;
        theater.Files = Files;
        theater.Acts = play.Acts.ToArray();
        theater._items = play.Items.ToArray();

        var playbill = stage.Add<Playbill>();
        playbill.Controller = theater;
        foreach (var (code, use) in opening) playbill.Scripts.Add(new Script { Code = code, Use = use });
        foreach (var (act, code) in play.Dialogs) playbill.Scripts.Add(new Script { Code = code, Use = ScriptUse.PerformanceDialog, Act = act });
        playbill.Scripts.Add(new Script { Code = "ruleta", Use = ScriptUse.WhenShown, Act = play.Quiz });

        // The interface over the stage.
        var ui = Canvas.CreateRoot(name, sortOrder: 2).Node;
        ui.Picture("Narrator", Style.Narrator, Style.NarratorSize).Place(Anchor.BottomRight, new Vector2(-Style.Margin, 0));
        var caption = ui.Group("Caption").Place(Anchor.BottomRight, new Vector2(-CaptionRight, 8)).Size(CaptionSize);
        caption.Skin(Style.BubbleRight, Color.White).RaycastTarget = false;   // read, not touched: taps go to the stage
        var line = caption.Text("Line", Style.BodySize, Style.Ink).Fit(Style.BodyMin, Style.BodySize).Fill(44, 78, 52, 26);
        playbill.CaptionBox = caption;
        playbill.Caption = line;

        var skip = ui.Group("Skip").Place(Anchor.BottomRight, new Vector2(-Style.Margin - 40, Style.NarratorSize + Style.GapSmall)).Size(Style.RoundButtonSize, Style.RoundButtonSize);
        var skipButton = skip.RoundButton("Next", Style.ArrowNext, Style.ButtonNext, Color.White);
        var skipper = skip.Add<SkipAct>();
        skipper.Theater = theater;
        skipper.Button = skipButton;

        OpenCurtain? curtain = null;
        if (theater is not Tarpuq)
        {
            var start = ui.Group("Start").Size(640, 200);
            curtain = start.Add<OpenCurtain>();
            curtain.Theater = theater;
            curtain.Playbill = playbill;
            curtain.Button = start.TextButton("Open", "abrir el telón", Style.ButtonNext, icon: "Pictures/clapping").Size(600, Style.ButtonHeight + 24);
        }

        if (LessonStart.Panel > 0)
        {
            var at = stage.Add<StartAtAct>();
            at.Act = LessonStart.Panel - 1;   // --panel 1 is the first act (the files acto1, acto2…)
            at.Theater = theater;
            at.Playbill = playbill;
            at.Curtain = curtain;
        }
    }
}
