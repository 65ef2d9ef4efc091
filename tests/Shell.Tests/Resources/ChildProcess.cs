using System.Diagnostics;

namespace Shell.Tests.Resources;

/// <summary>Starts the test helper program as a second process.</summary>
public static class ChildProcess
{
    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ResourcesChild.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the helper process did not start");
    }

    /// <summary>Runs it to its end and returns what it printed; fails the test on a non-zero exit.</summary>
    public static string Run(params string[] args)
    {
        using var process = Start(args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), "the helper process did not end");
        Assert.True(process.ExitCode == 0, $"the helper process failed ({process.ExitCode}): {errors.Result}");
        return output.Result;
    }
}
