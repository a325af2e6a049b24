using Vorlek.Platform;

namespace Vorlek.Willakuq;

/// <summary>Opens the lesson at a later panel (the app's --panel option), for looking at one panel; a lesson
/// played from its start never has one. The panels of this lesson need nothing from the earlier ones but
/// the saved picture, which stays in the data folder from the last photo.</summary>
public sealed class StartAt : Behaviour
{
    public int Panel;
    public Activity? Lesson;

    protected override void OnCreate()
    {
        if (Lesson == null || Panel <= 0) { Enabled = false; return; }
        Lesson.CurrentPanel = Math.Min(Panel, Lesson.Panels.Length - 1);
        Enabled = false;
    }
}
