namespace Shell.Tests.Hostile;

/// <summary>
/// Every kind of asset a bundle carries, decoded from seeded mutations of a valid sample and from payloads
/// built to ask for too much: each fails as a format error or decodes and runs, in bounded memory and time.
/// </summary>
public class BundleDataHostileTests
{
    public static TheoryData<string> Samples() => new(HostileChild.Samples.Names);

    [Theory]
    [MemberData(nameof(Samples))]
    public void Mutated_payloads_fail_as_format_errors(string sample)
    {
        var outcome = HostileProcess.Run("decode", sample, "20261224", "400");

        Assert.True(outcome.ExitCode == 0, $"the helper ended with {outcome.ExitCode} at '{outcome.LastStep}'");
        Assert.True(outcome.Faults.Length == 0, string.Join("\n", outcome.Faults));
        Assert.Contains("400 mutations", outcome.Output);
    }

    [Fact]
    public void Mutated_bundles_open_or_give_none_and_their_assets_load_or_give_none()
    {
        var outcome = HostileProcess.Run("bundle", "20261224", "400");

        Assert.True(outcome.ExitCode == 0, $"the helper ended with {outcome.ExitCode} at '{outcome.LastStep}'");
        Assert.True(outcome.Faults.Length == 0, string.Join("\n", outcome.Faults));
        Assert.Matches(@"400 mutations, [1-9]\d* opened, 0 faults", outcome.Output);
    }

    [Theory]
    [InlineData("picture-100000x100000", "format error")]
    [InlineData("model-2^31-indices", "format error")]
    [InlineData("model-node-cycle", "format error")]
    [InlineData("template-10000-deep", "format error")]
    [InlineData("skeleton-100000-bone-chain", "decoded")]
    [InlineData("controller-zero-time-loop", "decoded")]
    public void Payloads_that_ask_for_too_much_are_refused_or_stay_bounded(string caseName, string expected)
    {
        var outcome = HostileProcess.Run("crafted", caseName);

        Assert.True(outcome.ExitCode == 0, $"the helper ended with {outcome.ExitCode} at '{outcome.LastStep}'");
        Assert.Equal(expected, outcome.Output.Trim());
    }
}
