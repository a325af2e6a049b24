using Vorlek.Platform;

/// <summary>Pops its element up from nothing every time it is enabled.</summary>
public sealed class Appear : Behaviour
{
    protected override void OnEnabled() => Utils.Appear(Node);
}
