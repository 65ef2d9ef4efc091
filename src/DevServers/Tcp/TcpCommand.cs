/*
 * Turns the command line into server options, starts the server and blocks until Ctrl+C or process
 * exit. Parsing reports a bad argument as an ArgumentException, which Run turns into a message,
 * the usage line and exit code 2 before a server exists.
 */
namespace DevServers.Tcp;

/// <summary>Command line of the game server: tcp [--port N] [--mode normal|never-accept|silent|close-after|garbage] [--bytes N].</summary>
public static class TcpCommand
{
    public const string Usage = "usage: DevServers tcp [--port N] [--mode normal|never-accept|silent|close-after|garbage] [--bytes N]";

    public static int Run(string[] args)
    {
        TcpGameServerOptions options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        options.Log = Console.WriteLine;

        using var server = new TcpGameServer(options).Start();
        using var stop = new ManualResetEventSlim();
        // Cancelling the default Ctrl+C action keeps the process alive, so Wait returns and the
        // using declarations stop the server on the way out.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        stop.Wait();
        return 0;
    }

    /// <summary>
    /// Options apply from left to right, so a repeated one keeps its last value; ++i steps onto the
    /// option's value, so the loop does not read it as an option.
    /// </summary>
    public static TcpGameServerOptions Parse(string[] args)
    {
        var options = new TcpGameServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port": options.Port = Number(args, ++i, "--port", 0, 65535); break;
                case "--bytes": options.CloseAfterBytes = Number(args, ++i, "--bytes", 0, int.MaxValue); break;
                case "--mode": options.Mode = Mode(Value(args, ++i, "--mode")); break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return options;
    }

    private static TcpServerMode Mode(string text) => text switch
    {
        "normal" => TcpServerMode.Normal,
        "never-accept" => TcpServerMode.NeverAccept,
        "silent" => TcpServerMode.SilentAfterAccept,
        "close-after" => TcpServerMode.CloseAfterBytes,
        "garbage" => TcpServerMode.SendGarbage,
        _ => throw new ArgumentException($"--mode expects normal, never-accept, silent, close-after or garbage; found '{text}'"),
    };

    /// <summary>
    /// Both bounds are accepted, so --port takes 0 and 65535 but refuses 65536.
    /// </summary>
    private static int Number(string[] args, int at, string option, int min, int max)
    {
        string text = Value(args, at, option);
        if (!int.TryParse(text, out int n) || n < min || n > max)
            throw new ArgumentException($"{option} expects a whole number from {min} to {max}; found '{text}'");
        return n;
    }

    /// <summary>
    /// Throws when the option is the last argument; otherwise takes the next one as it stands, so
    /// "--port --mode" fails later as a bad number.
    /// </summary>
    private static string Value(string[] args, int at, string option) =>
        at < args.Length ? args[at] : throw new ArgumentException($"{option} needs a value");
}
