using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Elian;

/// <summary>The learner writes a short text of their own in several fields. The fields open only once the
/// narrator has explained the task; continue shows while every field holds enough text.</summary>
public class Write : AnimatedPanel
{
    /// <summary>The task beside the fields: the last slice of "write".</summary>
    public TextLabel? Side;
    public int MinCharacters = 1;
    public InputField[] Fields = Array.Empty<InputField>();
    public Node? ContinueButton;

    public const string DialogCode = "writedialog";

    protected override void OnCreate()
    {
        base.OnCreate();
        WriteAccess(false);
        ContinueButton?.SetActive(false);
        foreach (var f in Fields) f.ValueChanged.Add(_ => ContinueButton?.SetActive(Completed()));
    }

    /// <summary>Every field editable (true) or read-only (false).</summary>
    public void WriteAccess(bool value)
    {
        foreach (var f in Fields) f.ReadOnly = !value;
    }

    public override void Show()
    {
        base.Show();
        // Without the file the side text and the hints stay as the scene wrote them: the panel still works.
        string[] slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out slices);
        if (Side != null && slices.Length > 0) Side.Text = slices[^1];
        for (int i = 0; i < Fields.Length && i < slices.Length; i++)
            if (Fields[i].Placeholder is { } hint) hint.Text = slices[i];
    }

    public override void OnInitialize()
    {
        // The fields open after both sentences, said or missing: the learner is never left unable to write.
        _gameController?.ShowSingleDialog(DialogCode, 0, _ =>
            _gameController?.ShowSingleDialog(DialogCode, 1, _ => WriteAccess(true)));
    }

    public override bool Completed() => Fields.All(f => (f.Text ?? "").Length >= MinCharacters);

    /// <summary>The continue button: the fields close, the narrator says the closing sentence, the lesson goes on.</summary>
    public void Next()
    {
        WriteAccess(false);
        _gameController?.ShowSingleDialog(DialogCode, 2, _ => _gameController?.Next());
    }
}
