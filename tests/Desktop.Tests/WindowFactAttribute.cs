namespace Cellblast.Desktop.Tests;

/// <summary>
/// A test that needs a window. Skipped on machines with neither a display nor xvfb-run, unless the CI variable is
/// set: there the test runs and fails with the reason, so a missing package is not silently passed over.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var reason = DesktopRun.NoDisplayReason();
        if (reason != null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) Skip = reason;
    }
}
