using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Atuq;

/// <summary>How the lesson's answer and continue controls come and go.</summary>
public static class Controls
{
    /// <summary>The button grows from nothing and takes presses only once it is full size, so the second
    /// press of a double press that brought it finds nothing to press.</summary>
    public static void PopIn(Button? button)
    {
        if (button == null || !button.Exists()) return;
        Game.Tweens.KillTweensOf(button.Node);
        button.Interactable = false;
        button.Transform.LocalScale = Vector3.Zero;
        button.Node.SetActive(true);
        Utils.AppearButton(button);
    }

    /// <summary>Gone at once, presses included.</summary>
    public static void Hide(Button? button)
    {
        if (button == null || !button.Exists()) return;
        Game.Tweens.KillTweensOf(button.Node);
        button.Interactable = false;
        button.Node.SetActive(false);
    }

    /// <summary>Shown and pressable when it is hidden; left alone when it is already there (or coming).</summary>
    public static void Show(Button? button)
    {
        if (button == null || !button.Exists() || button.Node.ActiveSelf) return;
        PopIn(button);
    }
}
