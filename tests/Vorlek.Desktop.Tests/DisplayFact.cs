using Vorlek.Platform.Desktop;

namespace Vorlek.Desktop.Tests;

/// <summary>A test that needs a window; reported as skipped where no display exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopHost.HasDisplay(out var why)) Skip = why;
    }
}

/// <summary>A table of cases that need a window; skipped where no display exists.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopHost.HasDisplay(out var why)) Skip = why;
    }
}
