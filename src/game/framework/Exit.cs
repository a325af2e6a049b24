using Vorlek.Platform;

namespace Vorlek;

/// <summary>
/// Watches the back key outside the lessons (lessons leave on it themselves). On the start menu it closes
/// what is open and goes back a page (<see cref="Menu.Back"/>); on the main page it does nothing, so a
/// child cannot drop out of the sign-in by accident.
/// </summary>
public class Exit : Behaviour
{
    /// <summary>True in a frame where the back key went down.</summary>
    public bool BackPressed { get; private set; }

    protected override void OnFrame()
    {
        BackPressed = Game.Input.KeyWentDown(Key.Escape);
        if (BackPressed) (Node.Get<Menu>() ?? Game.Scenes.FindFirst<Menu>())?.Back();
    }

    protected override double NextChange => BackPressed ? Due.Now : Due.Never;
}
