/*
 * Picks the command from the first argument, passes it the remaining ones and blocks until it
 * finishes, returning its result as the process exit code.
 */
namespace DevServers;

/// <summary>Command line: dotnet run --project src/DevServers -- (all | tcp | http) [options].</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        var rest = args[1..];
        switch (args[0])
        {
            case "all":
                return AllCommand.RunAsync(rest).GetAwaiter().GetResult();
            case "tcp":
                return Tcp.TcpCommand.Run(rest);
            case "http":
                return Http.HttpCommand.RunAsync(rest).GetAwaiter().GetResult();
            default:
                return Usage();
        }
    }

    /// <summary>
    /// Exit code 2 matches what the http command returns for bad options.
    /// </summary>
    private static int Usage()
    {
        Console.Error.WriteLine("usage: DevServers (all | tcp | http) [--port N] [options]");
        return 2;
    }
}
