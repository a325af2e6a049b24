using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>Helpers bound to interface widgets: texts, buttons and pictures.</summary>
public static partial class Utils
{
    const float ButtonPopTime = 0.5f;

    /// <summary>Shows element <paramref name="pos"/> of <paramref name="data"/>; past the end the label stays as it was.</summary>
    public static bool SetText(TextLabel label, string[] data, int pos)
    {
        if (pos < 0 || pos >= data.Length) return false;
        label.Text = data[pos];
        return true;
    }

    /// <summary>True when the learner has typed something into the field.</summary>
    public static bool Filled(InputField inputField) => !string.IsNullOrEmpty(inputField.Text);

    /// <summary>The size best fit chooses for the label as it stands (laid out now, so a label that was not
    /// drawn yet, or stands in a world no camera shows, answers too).</summary>
    public static int BestFitSize(TextLabel label)
    {
        label.Layout();
        return label.ChosenSize;
    }

    /// <summary>
    /// A picture of the whole <paramref name="texture"/> that turns about its centre; null for none.
    /// The pixels are copied, so later strokes on the texture do not change pictures already made.
    /// </summary>
    public static Picture? TextureToSprite(Picture? texture)
    {
        if (texture == null) return null;
        return new Picture(texture.Width, texture.Height, (byte[])texture.Pixels.Clone(), texture.Name)
        {
            Pivot = new System.Numerics.Vector2(0.5f, 0.5f),
            PixelsPerUnit = texture.PixelsPerUnit,
        };
    }

    /// <summary>Grows the button back to full size; it can be pressed once it is there.</summary>
    public static void AppearButton(Button button)
    {
        button.Transform.TweenScale(1f, ButtonPopTime).SetEase(Ease.OutBounce).SetTarget(button.Node)
            .OnComplete(() => { if (button.Exists()) button.Interactable = true; });
    }

    /// <summary>Makes the button unpressable at once and shrinks it away; it stays active at scale 0.</summary>
    public static void DisappearButton(Button button, Vorlek.Callbacks.OnComplete? onComplete = null)
    {
        button.Interactable = false;
        button.Transform.TweenScale(0f, ButtonPopTime).SetEase(Ease.InBounce).SetTarget(button.Node)
            .OnComplete(() => onComplete?.Invoke());
    }
}
