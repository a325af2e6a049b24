namespace Vorlek;

/// <summary>The panel a lesson scene opens at, for looking at one panel (the app's --panel option);
/// 0 plays the lesson from its start.</summary>
public static class LessonStart
{
    static readonly PerRun<int> _panel = new(0);

    public static int Panel { get => _panel.Value; set => _panel.Value = Math.Max(0, value); }
}
