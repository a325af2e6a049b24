namespace Vorlek.Nikko;

/// <summary>The controller of the Nikko lesson: a reading sheet about how plants make their food, a tablet to
/// look the key word up, and the exercises around the sheet. Its tesk files are read from the folder "nikko"
/// of the chosen language.</summary>
public sealed class Nikko : Activity
{
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The sheet's and the tablet's events are class-wide: panels of a lesson that has been left must not
        // hear the next visit's presses.
        Paper.ClearHandlers();
        Tablet.ClearHandlers();
    }
}
