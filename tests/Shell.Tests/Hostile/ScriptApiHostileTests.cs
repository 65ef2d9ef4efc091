using Shell.Tests.Resources;

namespace Shell.Tests.Hostile;

/// <summary>
/// Every exported static function of the script API, called from Lua with nil, destroyed nodes, wrong types,
/// NaN, infinities, extreme integers, a 1 MB string, a table 100,000 levels deep and paths that lead out of
/// the program's folders: each call returns or raises a Lua error that says what was wrong.
/// </summary>
public class ScriptApiHostileTests
{
    public static TheoryData<string> Classes() => new(ScriptExports.ExportedTypes.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Classes))]
    public void Hostile_arguments_never_crash_escape_or_write_outside(string className)
    {
        using var root = new TempDir();
        var outcome = HostileProcess.Run("scripts", root.Path, className);

        Assert.True(outcome.ExitCode == 0, $"the helper ended with {outcome.ExitCode} at '{outcome.LastStep}'");
        Assert.True(outcome.Faults.Length == 0, string.Join("\n", outcome.Faults));
        Assert.Contains(" calls, 0 faults", outcome.Output);
    }
}
