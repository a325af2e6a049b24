using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>A start button that goes away once pressed.</summary>
public class InitButton : Entity
{
    /// <summary>Kept for the scenes that set it; nothing reads it.</summary>
    public string FileToLoad = "";

    protected override void OnCreate()
    {
        base.OnCreate();
        Node.Get<Button>()?.Clicked.Add(OnClick);
    }

    public void OnClick() => Node.SetActive(false);
}
