namespace Shell.Tests.Packer;

/// <summary>Runs the Packer's command line in this process and collects what it wrote to standard error.</summary>
internal static class PackerCli
{
    public static int Run(string contentDir, string? outDir, out string stderr)
    {
        var entry = typeof(global::Packer.ContentPacker).Assembly.EntryPoint!;
        var savedOut = Console.Out;
        var savedErr = Console.Error;
        var err = new StringWriter();
        Console.SetOut(TextWriter.Null);
        Console.SetError(err);
        try
        {
            string[] args = outDir is null ? [contentDir] : [contentDir, outDir];
            return (int)entry.Invoke(null, [args])!;
        }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedErr);
            stderr = err.ToString();
        }
    }
}
