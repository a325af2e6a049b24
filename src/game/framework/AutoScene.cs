/*
 * Hooks the node's button at creation or, if none is there yet, at start; the flag prevents a
 * second subscription.
 */
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>Opens the scene named like the button's own node.</summary>
public class AutoScene : Behaviour
{
    bool _listening;

    protected override void OnCreate() => Listen();
    protected override void OnStart() => Listen();

    void Listen()
    {
        if (_listening || Node.Get<Button>() is not { } button) return;
        button.Clicked.Add(OnClick);
        _listening = true;
    }

    /// <summary>
    /// Reads the name at click time, so renaming the node changes the target.
    /// </summary>
    public void OnClick() => Game.Scenes.Load(Node.Name);
}
