using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>
/// Puts the transient overlays over a lesson: the narrator's speech bubble, the information pop-up and the
/// achievement badge, each made from its packaged template under the parent the caller gives.
/// </summary>
public sealed class Talk : GenericSingletonClass<Talk>
{
    public Template? AchievementPrefab, InformationPrefab, SpeechBubblePrefab;

    /// <summary>The information pop-up shown last, or null.</summary>
    public Node? CurrentInformation;

    /// <summary>The bubble shown now, or null.</summary>
    public SpeechBubble? CurrentSpeechBubble;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDuplicate) return;
        var r = Game.Resources;
        OverlayTemplates.EnsureRegistered(r);
        AchievementPrefab = r.Load<Template>(OverlayTemplates.AchievementPath);
        InformationPrefab = r.Load<Template>(OverlayTemplates.InformationPath);
        SpeechBubblePrefab = r.Load<Template>(OverlayTemplates.SpeechBubblePath);
    }

    public void InBubble(Node parent, string message, float time, int size)
    {
        var bubble = CreateBubble(parent);
        bubble?.Configure(message, time, size);
    }

    public void InBubble(Node parent, string message, float time, int size, Picture? sprite, Vector2 anchoredPosition, Picture? away = null)
    {
        var bubble = CreateBubble(parent);
        if (bubble == null) return;
        bubble.ChangeSprite(sprite, away);
        bubble.Configure(message, time, size);
        bubble.SetAnchoredPosition(anchoredPosition);
    }

    /// <summary>Removes the bubble shown and makes a new one under <paramref name="parent"/>.</summary>
    public SpeechBubble? CreateBubble(Node parent)
    {
        ShutUp();
        if (SpeechBubblePrefab == null) return null;
        var node = SpeechBubblePrefab.Instantiate(OverlayHost(parent));
        CurrentSpeechBubble = node.Get<SpeechBubble>() ?? node.GetInChildren<SpeechBubble>(true);
        return CurrentSpeechBubble;
    }

    public void ShutUp()
    {
        if (CurrentSpeechBubble.Exists()) CurrentSpeechBubble!.Node.Destroy();
        CurrentSpeechBubble = null;
    }

    /// <summary>Shows a pop-up; one shown earlier stays, only the newest is remembered.</summary>
    public void ShowInformation(Node parent, string title, string content)
    {
        if (InformationPrefab == null) return;
        var node = InformationPrefab.Instantiate(OverlayHost(parent));
        CurrentInformation = node;
        var info = node.Get<Information>();
        info?.Show(title, content);
    }

    public void HideInformation()
    {
        if (CurrentInformation.Exists()) CurrentInformation!.Destroy();
        CurrentInformation = null;
    }

    public bool HaveInformation => CurrentInformation.Exists();

    /// <summary>Remembers the achievement under its code in upper case and shows its badge when the
    /// code has a picture.</summary>
    public void WinAchievement(Node parent, string code)
    {
        Game.Settings.SetInt(code.ToUpperInvariant(), 1);
        Game.Settings.Save();
        var picture = Game.Resources.FindPicture("Achievements/" + code);
        if (picture == null || AchievementPrefab == null) return;
        var node = AchievementPrefab.Instantiate(OverlayHost(parent));
        node.Get<Achievement>()?.Configure(picture);
    }

    /// <summary>
    /// Overlays are interface elements: under an interface parent they go straight in; a plain parent
    /// (a controller on a bare node) gets one overlay canvas of its own, drawn over the lesson.
    /// </summary>
    static Node OverlayHost(Node parent)
    {
        if (parent.Rect != null) return parent;
        foreach (var c in parent.Children)
            if (c.Name == OverlayCanvasName && !c.IsDestroyed && c.Get<Canvas>() != null) return c;
        var canvas = Canvas.CreateRoot(OverlayCanvasName, OverlaySortOrder, 0.5f, parent);
        return canvas.Node;
    }

    const string OverlayCanvasName = "Overlays";
    const int OverlaySortOrder = 100;
}
