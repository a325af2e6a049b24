namespace Vorlek;

/// <summary>A container that moves on when a piece inside it is done.</summary>
public interface INexteable
{
    void Next();
}

/// <summary>Something driven by a progress value.</summary>
public interface IPercenteable
{
    void SetPercent(float value);
}

/// <summary>Lays itself out again after a piece inside it changed its height.</summary>
public interface IResizeable
{
    void Resize();
}
