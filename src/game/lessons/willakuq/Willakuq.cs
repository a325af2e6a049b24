using Vorlek.Platform;

namespace Vorlek.Willakuq;

/// <summary>
/// The controller of the Willakuq lesson: the learner makes the newspaper of her community. Besides the
/// lesson's own voices it loads the spoken countdown "count/1" to "count/3" of the voice recorder, and once
/// the drawing has been photographed it shows the finished newspaper (panel 1) before moving on.
/// </summary>
public sealed class Willakuq : Activity
{
    /// <summary>The newspaper is always the lesson's second panel.</summary>
    public const int NewspaperPanel = 1;

    /// <summary>The dialog spoken over the finished newspaper.</summary>
    public const string FullNewspaperDialog = "2";

    protected override void OnCreate()
    {
        base.OnCreate();
        for (int i = 1; i <= 3; i++) _audioFiles.Add("count/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the finished newspaper with the saved picture, lets the narrator speak over it, then
    /// goes on with the panel after the drawing.</summary>
    public void ShowFullNewspaper() => ShowFullNewspaper(true);

    /// <summary>The same; without <paramref name="withPhoto"/> the newspaper keeps its empty frame (the
    /// learner's picture could not be saved, and an older file is not hers).</summary>
    public void ShowFullNewspaper(bool withPhoto)
    {
        HideArrow();
        if (CurrentPanel == NewspaperPanel || NewspaperPanel >= Panels.Length || Panels[NewspaperPanel] is not Newspaper newspaper)
        {
            Game.Log.Warn("Willakuq: no newspaper at panel 1; the lesson goes on");
            Next();
            return;
        }
        newspaper.Show();
        if (CurrentPanel >= 0 && CurrentPanel < Panels.Length && Panels[CurrentPanel].Exists()) Panels[CurrentPanel].Hide();
        var photo = withPhoto ? ImageDraw.GetImage() : null;
        newspaper.ShowFullNewspaper(Utils.TextureToSprite(photo));
        ShowDialog(FullNewspaperDialog, flag =>
        {
            ActiveNextPanel(null, flag);
            newspaper.Hide();
        });
    }
}
