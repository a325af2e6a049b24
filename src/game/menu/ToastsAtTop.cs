using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>
/// While the menu is up, messages appear at the top of the screen, over the game's name: at the bottom
/// they would cover the language chooser, "Acerca de" and the buttons at the foot of the cards (a welcome
/// with a long name does). Other scenes keep them at the bottom.
/// </summary>
public sealed class ToastsAtTop : Behaviour
{
    /// <summary>From the top of the screen to the top of a message, in canvas units.</summary>
    public const float FromTop = 56f;

    protected override void OnEnabled() => ToastOverlay.Install(Node.Engine).Top = FromTop;

    protected override void OnDisabled() => ToastOverlay.Install(Node.Engine).Top = null;
}
