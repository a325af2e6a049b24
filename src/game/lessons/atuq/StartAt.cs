using Vorlek.Platform;

namespace Vorlek.Atuq;

/// <summary>Opens the lesson at a later panel (the app's --panel option, for looking at one panel). The Atuq
/// panels carry nothing from one to the next, so the later panel only needs to be the first one shown.</summary>
public sealed class StartAt : Behaviour
{
    public int Panel;
    public Activity? Lesson;

    protected override void OnCreate()
    {
        if (Lesson != null && Panel > 0) Lesson.CurrentPanel = Panel;
        Enabled = false;
    }
}
