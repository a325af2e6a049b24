using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>Opens a scene by name when the button on its node is pressed.</summary>
public class ButtonToScene : Behaviour
{
    public string SceneName = "";
    /// <summary>Opens only while the stored language is Castilian; otherwise a toast says so.</summary>
    public bool OnlyInCastilian;

    bool _listening;

    protected override void OnCreate() => Listen();
    protected override void OnStart() => Listen(); // the button may have been added after this component

    void Listen()
    {
        if (_listening || Node.Get<Button>() is not { } button) return;
        button.Clicked.Add(OnClick);
        _listening = true;
    }

    public void OnClick()
    {
        if (OnlyInCastilian && Game.Settings.GetInt("LANGUAGE", 0) != 0)
        {
            Feedback.Print("Disponible sólo en castellano.");
            return;
        }
        Game.Scenes.Load(SceneName);
    }
}
