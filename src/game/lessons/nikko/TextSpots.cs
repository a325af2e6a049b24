using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Text;
using Vorlek.Platform.Ui;

namespace Vorlek.Nikko;

/// <summary>Where a stretch of a label's text is drawn, so an element can be laid over it: a target over a
/// word, a gap over a blank.</summary>
public static class TextSpots
{
    /// <summary>The rectangle (in the label's own units, y up, as its LocalRect) of the characters
    /// <paramref name="start"/> … start + length − 1 of the label's text; false when they are not all laid out
    /// on one line (cut off, or wrapped).</summary>
    public static bool TryFind(TextLabel label, int start, int length, out RectF spot)
    {
        spot = default;
        if (label.Rect == null || length <= 0 || string.IsNullOrEmpty(label.Text)) return false;
        var layout = label.Layout();
        // Bold and italic labels lay out their text behind an opening tag.
        int shift = label.Style switch { FontStyle.Bold or FontStyle.Italic => 3, FontStyle.BoldItalic => 6, _ => 0 };
        int first = start + shift, last = start + length - 1 + shift;
        LaidCharacter? a = null, b = null;
        foreach (var c in layout.Characters)
        {
            if (c.SourceIndex == first) a = c;
            if (c.SourceIndex <= last && c.SourceIndex >= first) b = c;
        }
        if (a is not { } from || b is not { } to || from.Line != to.Line) return false;
        var line = layout.Lines[from.Line];
        var r = label.Rect.LocalRect;
        float x0 = r.XMin + from.X, x1 = r.XMin + to.X + to.Advance;
        float top = r.YMax - line.Top;
        spot = new RectF(x0, top - line.Size, x1 - x0, line.Size);
        return true;
    }

    /// <summary>Lays <paramref name="element"/> (centred pivot) over a rectangle of the label's own units, grown
    /// by <paramref name="pad"/> on each side, whatever lies between the two in the tree.</summary>
    public static void Cover(UiRect element, TextLabel label, RectF spot, Vector2 pad)
    {
        if (label.Rect == null || element.Node.Parent?.Transform is not Transform parent) return;
        var world = label.Rect.WorldMatrix;
        var c0 = Vector3.Transform(new Vector3(spot.XMin - pad.X, spot.YMin - pad.Y, 0), world);
        var c1 = Vector3.Transform(new Vector3(spot.XMax + pad.X, spot.YMax + pad.Y, 0), world);
        var p0 = parent.InverseTransformPoint(c0);
        var p1 = parent.InverseTransformPoint(c1);
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.SizeDelta = new Vector2(MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y)) -
            (element.Node.Parent?.Transform is UiRect pr ? pr.Size * (element.AnchorMax - element.AnchorMin) : Vector2.Zero);
        var centre = (p0 + p1) / 2;
        element.LocalPosition = new Vector3(centre.X, centre.Y, 0);
    }
}

/// <summary>Keeps each target button of the sheet over its word: target i over the word of definition i
/// ("definitions" slice i, before its '*'), where the sheet's texts mark it.</summary>
public sealed class WordTargets : Behaviour
{
    public Paper? Sheet;
    public string TeskCode = "definitions";
    /// <summary>Room around the word, so a child's finger finds it.</summary>
    public Vector2 Pad = new(10, 6);

    protected override void OnFrame()
    {
        var sheet = Sheet ?? Node.Get<Paper>();
        var lesson = sheet?.Controller;
        if (sheet == null || lesson == null || !sheet.Node.ActiveInHierarchy) return;
        lesson.GetSlicedTesk(TeskCode, out var definitions);
        for (int i = 0; i < sheet.Targets.Length && i < definitions.Length; i++)
        {
            var target = sheet.Targets[i].Rect;
            string word = definitions[i].Split('*')[0];
            if (target == null || word.Length == 0) continue;
            foreach (var text in sheet.Texts)
            {
                int at = Marked(text.Text, word);
                if (at < 0 || !TextSpots.TryFind(text, at, word.Length, out var spot)) continue;
                TextSpots.Cover(target, text, spot, Pad);
                break;
            }
        }
    }

    /// <summary>Where the marked word starts in a text: marked brown (still to find) or green (found).</summary>
    public static int Marked(string text, string word)
    {
        foreach (var tag in new[] { Paper.Brown, Paper.Green })
        {
            int i = text.IndexOf(tag + word + Paper.Close, StringComparison.Ordinal);
            if (i >= 0) return i + tag.Length;
        }
        return -1;
    }
}

/// <summary>Keeps gap slot i over the blank (a run of '_') of sentence i, so a word-gap text reads from its
/// tesk file like any other text while the gaps stand where its blanks are.</summary>
public sealed class GapSpots : Behaviour
{
    public TextLabel[] Sentences = Array.Empty<TextLabel>();
    public UiRect[] Slots = Array.Empty<UiRect>();
    public Vector2 Pad = new(12, 4);

    protected override void OnFrame()
    {
        for (int i = 0; i < Sentences.Length && i < Slots.Length; i++)
        {
            var text = Sentences[i].Text ?? "";
            int start = text.IndexOf('_', StringComparison.Ordinal);
            if (start < 0) continue;
            int end = start;
            while (end < text.Length && text[end] == '_') end++;
            if (TextSpots.TryFind(Sentences[i], start, end - start, out var spot))
                TextSpots.Cover(Slots[i], Sentences[i], spot, Pad);
        }
    }
}
