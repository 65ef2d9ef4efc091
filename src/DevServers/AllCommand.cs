using DevServers.Http;
using DevServers.Tcp;

namespace DevServers;

/// <summary>
/// Every local service at once: the TCP game server, and the HTTP services whose server list points at it.
/// all [--tcp-port N] [--until-input-ends] [the http options]. Once both listen it prints
/// "<see cref="ReadyLine"/> HTTP-BASE FILES-URL TCP-PORT"; with --until-input-ends it stops when its standard
/// input ends (the program that started it closed it, or died), else on Ctrl+C.
/// </summary>
public static class AllCommand
{
    public const string Usage = "usage: DevServers all [--tcp-port N] [--until-input-ends] [--port N] [--root DIR] [--voice DIR] [--no-faults]";

    /// <summary>The start of the line that says the services listen, for a program that waits for them.</summary>
    public const string ReadyLine = "services ready:";

    private const string UntilInputEnds = "--until-input-ends";

    public static async Task<int> RunAsync(string[] args)
    {
        TcpGameServerOptions tcpOptions;
        HttpServicesOptions httpOptions;
        try
        {
            tcpOptions = new TcpGameServerOptions { Port = TcpPort(args), Log = Console.WriteLine };
            httpOptions = HttpCommand.ParseOptions(args.Where((a, i) => !IsTcpPortArgument(args, i) && a != UntilInputEnds).ToArray(), ignoreUnknown: false);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        using var tcp = new TcpGameServer(tcpOptions).Start();
        httpOptions.TcpServer = $"127.0.0.1:{tcp.Port}";
        httpOptions.LogToConsole = true;
        await using var http = await HttpServices.StartAsync(httpOptions);
        Console.WriteLine($"tcp game server: 127.0.0.1:{tcp.Port}");
        foreach (var line in http.Describe()) Console.WriteLine(line);
        Console.WriteLine($"{ReadyLine} {http.BaseUrl} {http.FilesUrl} {tcp.Port}");
        if (args.Contains(UntilInputEnds)) await Console.In.ReadToEndAsync();
        else await HttpCommand.WaitForCtrlC();
        return 0;
    }

    private static bool IsTcpPortArgument(string[] args, int i) =>
        args[i] == "--tcp-port" || (i > 0 && args[i - 1] == "--tcp-port");

    private static int TcpPort(string[] args)
    {
        int at = Array.IndexOf(args, "--tcp-port");
        if (at < 0) return 0;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], out int port) || port is < 0 or > 65535)
            throw new ArgumentException("--tcp-port expects a number from 0 to 65535");
        return port;
    }
}
