namespace Shell.Tests.Hostile;

/// <summary>
/// A screen of every kind of widget given one extreme value at a time, with a touch dragged across it: each
/// frame completes, nothing logs an exception, and no frame allocates without bound.
/// </summary>
public class UiExtremeValueHostileTests
{
    public static TheoryData<string> Cases() => new(HostileChild.UiSweep.Cases);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_frame_completes(string caseName) => Completes("ui", caseName);

    /// <summary>The same frames drawn by the desktop renderer in a real window, where a bad vertex could fault natively.</summary>
    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void Every_frame_completes_in_a_window(string caseName) => Completes("ui", caseName, "desktop");

    private static void Completes(params string[] args)
    {
        var outcome = HostileProcess.Run(args);

        Assert.True(outcome.ExitCode == 0, $"the helper ended with {outcome.ExitCode} at '{outcome.LastStep}'");
        Assert.True(outcome.Faults.Length == 0, string.Join("\n", outcome.Faults));
        Assert.Contains("5 frames, 0 faults", outcome.Output);
    }
}
