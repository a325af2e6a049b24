using Vorlek;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>The "Overlays" scene: the three overlays over a lesson background. The narrator speaks, an
/// information pop-up opens by itself after a second and a half, and a badge slides in.</summary>
public static class OverlaysDemo
{
    public const string Name = "Overlays";

    public static void Build(Scene scene)
    {
        var root = Canvas.CreateRoot(Name).Node;
        root.Backdrop("Abril");
        AudioManager.Create(Game.Resources.LoadClip("Sounds/Music"));
        root.Add<DemoScript>();
    }

    sealed class DemoScript : Behaviour
    {
        protected override void OnStart()
        {
            var talk = Talk.Instance;
            talk.InBubble(Node, "¡Hola! Hoy vamos a preparar una receta con la abuela. ¿Me ayudas?", 0, 0);
            talk.ShowInformation(Node, "¿Qué es una receta?",
                "Una receta nos dice qué <color=#116877>ingredientes</color> usar y en qué orden hacer los pasos. Léela con calma antes de empezar.");
            talk.WinAchievement(Node, "Notebook");
            StartRoutine(Utils.DelayedCallback(1.5f, () =>
            {
                if (talk.CurrentInformation?.Get<Information>()?.Title is { } title) title.Click();
            }));
        }
    }
}
