using Vorlek.Platform;

namespace Vorlek.Scenes;

/// <summary>
/// The exercise pieces, one panel each, fed by content/&lt;lang&gt;/showcase: drag a word into a gap and
/// pick a picture, order steps, decorate a page with stickers, chat with a question, answer a call, read
/// and play (multiple choice, hidden word, feeding the hen, drawer, unfolding title), a closed book. The
/// numbered buttons at the top jump to a panel. The panels' behaviours are in ShowcasePanels.cs, the scene
/// in ShowcaseScene.cs.
/// </summary>
public sealed class Showcase : Activity
{
    /// <summary>Leaves the current panel at once and shows another one (the numbered buttons).</summary>
    public void GoTo(int panel)
    {
        // Until the first panel is up the lesson is still loading its files.
        if (panel < 0 || panel >= Panels.Length || panel == CurrentPanel || LoadingScreen != null) return;
        if (!Panels.Any(p => p.Exists() && p.Node.ActiveSelf)) return;
        StopDialog();
        OrderDrag.CanMove = false;
        foreach (var p in Panels)
        {
            // A panel still sliding would start its exercise after it was left.
            Game.Tweens.KillTweensOf(p.Node);
            p.Node.SetActive(false);
        }
        CurrentPanel = panel;
        ShowCurrentPanel();
    }
}
