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
    public void Every_frame_completes(string caseName)
    {
        var outcome = HostileProcess.Run("ui", caseName);

        Assert.True(outcome.ExitCode == 0, $"the helper ended with {outcome.ExitCode} at '{outcome.LastStep}'");
        Assert.True(outcome.Faults.Length == 0, string.Join("\n", outcome.Faults));
        Assert.Contains("5 frames, 0 faults", outcome.Output);
    }
}
