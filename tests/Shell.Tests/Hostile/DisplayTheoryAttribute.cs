namespace Shell.Tests.Hostile;

/// <summary>A table of cases that needs an X display; skipped without one (CI runs the tests under xvfb-run).</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: set DISPLAY (for example, run the tests under xvfb-run)";
    }
}
