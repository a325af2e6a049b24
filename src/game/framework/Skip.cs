using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>The narrator's skip button: the sentence being said ends.</summary>
public class Skip : Entity
{
    protected override void OnCreate()
    {
        base.OnCreate();
        Node.Get<Button>()?.Clicked.Add(OnClick);
    }

    public void OnClick() => _gameController?.Skip();
}
