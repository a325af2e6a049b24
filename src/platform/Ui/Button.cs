namespace Vorlek.Platform.Ui;

/// <summary>A widget that runs its listeners when clicked, if it is interactable at that moment.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners of the click; <c>Clicked.Clear()</c> drops them all.</summary>
    public UiEvent Clicked { get; private set; } = new();

    public void OnPointerClick(PointerEvent e) => Click();

    /// <summary>What a click does: nothing unless interactable.</summary>
    public void Click()
    {
        if (!IsUsable) return;
        Clicked.Invoke();
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        // Listeners belong to the original; a copy starts without any.
        Clicked = new UiEvent();
    }
}
