namespace Stackfort.Desktop.Tests;

/// <summary>
/// Where the window tests can run: an X display is set, or Xvfb can start one. On a machine with neither (a fresh
/// machine with only the .NET SDK) they are skipped with the reason; under CI they always run, so a missing
/// install step fails loudly instead of hiding.
/// </summary>
internal static class WindowSupport
{
    public static readonly string? SkipReason = Find();

    private static string? Find()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (VirtualDisplay.FindOnPath("Xvfb") != null) return null;
        return "no X display and no Xvfb to start one (apt-get install -y xvfb; .ci/run installs it)";
    }
}

/// <summary>A test that opens the real game window.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowSupport.SkipReason != null) Skip = WindowSupport.SkipReason;
    }
}

/// <summary>A table of cases that open the real game window.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowSupport.SkipReason != null) Skip = WindowSupport.SkipReason;
    }
}
