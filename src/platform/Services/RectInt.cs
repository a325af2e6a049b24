namespace Vorlek.Platform;

// Stand-in until the core's RectInt (Core/RectF.cs) is on this branch: identical shape.
// Delete this file when merging with the core.

/// <summary>An integer rectangle in pixels, y-up.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);
