using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>The narrator's bubble: pops up from nothing and removes itself after its time (0 = stays).</summary>
public sealed class SpeechBubble : Behaviour
{
    public TextLabel? TextField;
    /// <summary>Seconds of frame time the bubble lives; 0 keeps it until it is removed.</summary>
    public float DestroyTime;
    /// <summary>Age in seconds of frame time.</summary>
    public float CurrentTime;

    /// <summary>When set, the bubble takes the size of its text (up to <see cref="MaxWidth"/>) each frame;
    /// a picture of its own (<see cref="ChangeSprite"/>) keeps that picture's size instead.</summary>
    public bool FitText;
    public float MaxWidth = 900f;
    public float MinWidth = 320f;
    public float MinHeight = 200f;
    /// <summary>Room between the outline and the text: left, bottom, right, top.</summary>
    public Vector4 Padding;

    const float PopRate = 7.5f;
    (string Text, int Size) _fitted;

    protected override void OnCreate()
    {
        TextField ??= Node.GetInChildren<TextLabel>(includeInactive: true);
    }

    public void Configure(string text, float time, int size)
    {
        TextField ??= Node.GetInChildren<TextLabel>(includeInactive: true);
        if (TextField != null)
        {
            if (size > 0) TextField.FontSize = size;
            TextField.Text = text ?? "";
        }
        Transform.LocalScale = Vector3.Zero;
        DestroyTime = time;
    }

    /// <summary>The bubble's picture becomes <paramref name="sprite"/> at its native size.</summary>
    public void ChangeSprite(Picture? sprite)
    {
        var image = Node.GetInChildren<Image>(includeInactive: true);
        if (image == null) return;
        image.Picture = sprite;
        image.SetNativeSize();
        FitText = false;
    }

    public void SetAnchoredPosition(Vector2 anchoredPosition)
    {
        if (Rect != null) Rect.AnchoredPosition = anchoredPosition;
    }

    /// <summary>Sizes the bubble around its text: as wide as the text wants, at most <see cref="MaxWidth"/>.</summary>
    public void Fit()
    {
        if (Rect == null || TextField?.Rect == null) return;
        float padX = Padding.X + Padding.Z, padY = Padding.Y + Padding.W;
        float width = Math.Clamp(TextField.PreferredWidth + padX + 2, MinWidth, MaxWidth);
        Rect.SetSizeWithCurrentAnchors(0, width);
        float height = MathF.Max(MinHeight, TextField.PreferredHeight + padY);
        Rect.SetSizeWithCurrentAnchors(1, height);
    }

    protected override double NextChange =>
        DestroyTime != 0 || Transform.LocalScale != Vector3.One ||
        (FitText && TextField != null && _fitted != (TextField.Text, TextField.FontSize)) ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        // Measure again only when the words or their size changed.
        if (FitText && TextField != null && _fitted != (TextField.Text, TextField.FontSize))
        {
            Fit();
            _fitted = (TextField.Text, TextField.FontSize);
        }
        float dt = Game.Clock.Delta;
        float k = MathF.Min(1f, PopRate * dt);
        var scale = Vector3.Lerp(Transform.LocalScale, Vector3.One, k);
        // The glide never quite arrives: close enough is there, so the bubble stops changing.
        Transform.LocalScale = Vector3.Distance(scale, Vector3.One) < 1e-3f ? Vector3.One : scale;
        if (DestroyTime == 0) return;
        CurrentTime += dt;
        if (CurrentTime >= DestroyTime) Node.Destroy();
    }
}
