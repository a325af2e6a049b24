using Vorlek.Platform;

namespace Vorlek;

/// <summary>
/// Watches the back key outside the lessons. Lessons leave on it themselves; on the start menu the key
/// deliberately does nothing, so a child cannot drop out of the sign-in by accident.
/// </summary>
public class Exit : Behaviour
{
    /// <summary>True in a frame where the back key went down.</summary>
    public bool BackPressed { get; private set; }

    protected override void OnFrame() => BackPressed = Game.Input.KeyWentDown(Key.Escape);

    protected override double NextChange => BackPressed ? Due.Now : Due.Never;
}
