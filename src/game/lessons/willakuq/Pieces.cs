using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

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

/// <summary>A hand that bobs under a control while it can be pressed, for a child who does not read yet.</summary>
public sealed class PointingHand : Behaviour
{
    public Button? Target;
    public float Amplitude = 14f;
    public float Period = 1.2f;

    Image? _image;
    Vector2 _home;
    float _time;

    protected override void OnCreate()
    {
        _image = Node.Get<Image>();
        _home = Rect?.AnchoredPosition ?? Vector2.Zero;
    }

    bool Shown => Target.Exists() && Target!.Node.ActiveInHierarchy && Target.Interactable && Target.Transform.LocalScale.X > 0.5f;

    protected override double NextChange => Shown ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        bool show = Shown;
        if (_image != null) _image.Enabled = show;
        if (!show || Rect == null) return;
        _time += Game.Clock.Delta;
        Rect.AnchoredPosition = _home + new Vector2(0, Amplitude * MathF.Sin(_time * 2 * MathF.PI / Period));
    }
}

/// <summary>Calls <see cref="Held"/> every frame while the finger stays on the control (turning a sticker).</summary>
public sealed class WhileHeld : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? Held;
    bool _down;

    public void OnPointerDown(PointerEvent e) => _down = true;

    public void OnPointerUp(PointerEvent e) => _down = false;

    protected override void OnDisabled() => _down = false;

    protected override double NextChange => _down ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        if (_down) Held?.Invoke();
    }
}

/// <summary>Shows the learner's newspaper picture, when there is one, each time its page is shown.</summary>
public sealed class SavedPhoto : Behaviour
{
    protected override void OnEnabled()
    {
        if (Node.Get<Image>() is not { } image) return;
        var picture = ImageDraw.GetImage();
        image.Picture = picture;
        image.Enabled = picture != null;
    }
}

/// <summary>A tab of the newspaper's sides: teal while its side is the one shown, pale otherwise.</summary>
public sealed class SideTab : Behaviour
{
    public Node? Side;
    public Image? Face;
    public TextLabel? Caption;

    protected override double NextChange => Due.Never;

    protected override void OnFrame()
    {
        if (Side == null || Face == null) return;
        bool on = Side.ActiveSelf;
        Face.Color = on ? Style.ButtonPrimary : Style.ButtonQuiet;
        if (Caption != null) Caption.Color = on ? Style.White : Style.Teal;
    }
}
