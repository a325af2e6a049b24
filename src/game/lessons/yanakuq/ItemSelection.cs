using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Yanakuq;

/// <summary>One thing on the shelf. Its code is its place among its siblings, in the order of the slices of
/// "materials": the first eight are what the necklace needs, the rest are distractors.</summary>
public class Item : Entity
{
    // The design names the shelf's panel Controller, like the lesson's controller every entity knows.
    public new ItemSelection? Controller;

    /// <summary>Codes up to this one are right materials.</summary>
    public const int LastRight = 7;

    int _code = -1;
    public int Code => _code;

    protected override void OnCreate()
    {
        base.OnCreate();
        _code = Node.SiblingIndex;
        var label = Node.GetInChildren<TextLabel>(includeInactive: true);
        if (label != null && _gameController != null && _gameController.GetTesk(ItemSelection.MaterialsCode, out var text))
        {
            var names = text.Split('|');
            label.Text = _code < names.Length ? names[_code] : "";
        }
        var button = Node.Get<Button>();
        if (button != null) button.Clicked.Add(() => Click(button));
    }

    void Click(Button button)
    {
        // A right material can be picked once; a distractor stays there to be tried again.
        if (_code <= LastRight) button.Interactable = false;
        if (Controller != null && _code >= 0) Controller.SelectItem(_code);
    }
}

/// <summary>The materials panel: the learner picks from the shelf what the card asks for, and the card
/// writes each one down. It ends after the eighth right material.</summary>
public class ItemSelection : Panel
{
    public Instructions? InstructionsPanel;
    public Node? Selector;
    public string[] Options = Array.Empty<string>();

    public const string MaterialsCode = "materials";
    public const int RightCount = 8;

    protected override void OnCreate()
    {
        base.OnCreate();
        Selector = Node.FindDeep("Selector");
        InstructionsPanel = (_gameController as Yanakuq)?.instructions;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (Selector != null) Selector.Transform.LocalScale = System.Numerics.Vector3.Zero;
    }

    public override void Show()
    {
        EntityShow();
        InstructionsPanel?.Show();
        Selector?.Transform.TweenScale(1f, 1f).SetTarget(Node);
        if (_gameController != null && _gameController.GetTesk(MaterialsCode, out var text)) Options = text.Split('|');
        // The things that are no material stand among the others, not in a row of their own: their place
        // gives nothing away. Each keeps the code it took from its place at creation.
        if (!_mixed && Selector != null)
        {
            foreach (var item in Selector.GetAllInChildren<Item>()) Utils.Sort(item.Node);
            _mixed = true;
        }
    }

    bool _mixed;

    public override void Initialize() { }

    public override void Hide() => EntityHide();

    public void SelectItem(int code)
    {
        _gameController?.PlayFeedback(code < RightCount);
        if (code > Item.LastRight)
        {
            if (_gameController != null && _gameController.GetTesk("wrong1", out var wrong)) _gameController.Say(wrong, 3f);
            return;
        }
        // A code the file has no name for writes an empty line rather than failing.
        string name = code >= 0 && code < Options.Length ? Options[code] : "";
        if (InstructionsPanel == null || InstructionsPanel.Add(name) != RightCount) return;
        InstructionsPanel.Hide();
        if (Selector != null) Selector.Transform.TweenScale(0f, 1f).SetTarget(Node).OnComplete(() => _gameController?.Next());
        else _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}
