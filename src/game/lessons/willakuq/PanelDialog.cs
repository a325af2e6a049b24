using Vorlek.Platform;

namespace Vorlek.Willakuq;

/// <summary>The narrator's words for a panel that has none of its own: spoken each time the panel is shown.</summary>
public sealed class PanelDialog : Behaviour
{
    public string Code = "";

    protected override void OnEnabled()
    {
        if (Code.Length > 0) Game.Scenes.FindFirst<Activity>()?.ShowDialog(Code);
    }
}
