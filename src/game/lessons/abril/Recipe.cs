/*
 * Tracks the text length of each input field in Counts and, on each change, lets Check show or
 * hide the next button. Show writes the tesk slices into subtitles and placeholders, paired by
 * index; slices beyond either array are skipped there.
 */
using Vorlek.Platform.Ui;

namespace Vorlek.Abril;

/// <summary>The learner writes a recipe of their own; the next button shows once every field holds text.</summary>
public class Recipe : AnimatedPanel
{
    public int[] Counts = Array.Empty<int>();
    public TextLabel[] Subtitles = Array.Empty<TextLabel>();
    public Button? NextButton;
    public InputField[] Fields = Array.Empty<InputField>();

    protected override void OnStart()
    {
        base.OnStart();
        Counts = new int[Fields.Length];
        for (int i = 0; i < Fields.Length; i++)
        {
            // Each handler needs its own copy: the loop's i is shared and would equal
            // Fields.Length by the time one runs.
            int field = i;
            Fields[i].ValueChanged.Add(text =>
            {
                Counts[field] = text?.Length ?? 0;
                Check();
            });
        }
        NextButton?.Clicked.Add(() => _gameController?.Next());
    }

    public void Check()
    {
        // No fields counts as not filled in. Lengths 4, 0, 7 hide the button; a lone space has
        // length 1 and passes.
        bool all = Counts.Length > 0;
        foreach (var c in Counts) all &= c > 0;
        NextButton?.Node.SetActive(all);
    }

    public override void Show()
    {
        base.Show();
        if (_gameController == null) return;
        _gameController.GetSlicedTesk(TypeName, out var slices);
        for (int i = 0; i < slices.Length; i++)
        {
            if (i < Subtitles.Length) Subtitles[i].Text = slices[i];
            if (i < Fields.Length && Fields[i].Placeholder is { } hint) hint.Text = slices[i] + "...";
        }
    }

    public override bool Completed() => throw new NotImplementedException();
}
