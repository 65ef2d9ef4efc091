/*
 * Runs ScriptTest.dll from the test output folder through dotnet and returns its exit code, with
 * standard output followed by standard error.
 */
using System.Diagnostics;

namespace Integration.Tests.Update;

/// <summary>The script test runner, built beside these tests, run as a child process.</summary>
internal static class ScriptTestProcess
{
    public static (int code, string output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ScriptTest.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read in the background while standard output is drained: a child blocked on a full error
        // pipe would never close its output.
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), output);
        return (p.ExitCode, output + error.Result);
    }
}
