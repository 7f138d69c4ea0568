using Xunit;

namespace Tarvex.Window.Tests;

/// <summary>A test that opens a window: skipped, with the reason, where no display exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = DisplayTheoryAttribute.NoDisplay();
    }
}

/// <summary>A table of cases that each open a window: skipped, with the reason, where no display exists.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = NoDisplay();
    }

    internal static string? NoDisplay() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "No display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test tests/Tarvex.Window.Tests"
            : null;
}
