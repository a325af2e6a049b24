namespace Vorlek.Elian;

/// <summary>The encyclopedia page: its labels show the slices of "read" (or the file set in the scene); a
/// plain reading panel also lets the narrator introduce it.</summary>
public class Read : MultiText
{
    public const string DefaultCode = "read";

    protected override void OnCreate()
    {
        base.OnCreate();
        if (string.IsNullOrEmpty(_teskCode)) _teskCode = DefaultCode;
    }

    public override void Show()
    {
        base.Show();
        // Panels built on this one (the word gaps) say nothing of their own.
        if (TypeName == DefaultCode) _gameController?.ShowDialog(_teskCode + "dialog");
    }
}
