/*
 * Runs the HTTP services as a console command. RunAsync turns the arguments into options, starts
 * the services, prints where they listen and then waits for a signal; leaving the method disposes
 * the services. Bad arguments end it with exit code 2 before anything is started.
 */
using System.Runtime.InteropServices;

namespace DevServers.Http;

/// <summary>The "http" command: starts the HTTP services, prints their addresses and runs until Ctrl+C.</summary>
public static class HttpCommand
{
    public const string Usage =
        "http options: [--port N] [--root DIR] [--voice DIR] [--tcp HOST:PORT] [--no-faults]";

    public static async Task<int> RunAsync(string[] args)
    {
        HttpServicesOptions options;
        try { options = ParseOptions(args, ignoreUnknown: false); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        options.LogToConsole = true;
        await using var services = await HttpServices.StartAsync(options);
        foreach (var line in services.Describe()) Console.WriteLine(line);
        Console.WriteLine("HTTP services running; Ctrl+C stops them.");
        await WaitForCtrlC();
        return 0;
    }

    /// <summary>Reads the options above; other words are an error unless <paramref name="ignoreUnknown"/> (when several commands share one line).</summary>
    public static HttpServicesOptions ParseOptions(string[] args, bool ignoreUnknown)
    {
        var options = new HttpServicesOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Advances i, so the loop does not read the value as an option: for "--port 8080" at
            // index 0 it returns "8080" and the loop goes on at 2.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--port":
                    var port = Value();
                    options.Port = int.TryParse(port, out var p) && p is >= 0 and <= 65535 ? p
                        : throw new ArgumentException($"--port expects a number from 0 to 65535, found '{port}'");
                    break;
                // A relative folder is resolved against the current directory at parse time.
                case "--root": options.FilesRoot = Path.GetFullPath(Value()); break;
                case "--voice": options.VoiceFolder = Path.GetFullPath(Value()); break;
                // The parsed parts are dropped; the call is made for its exception, so that a bad
                // address is reported with the usage text.
                case "--tcp": options.TcpServer = Value(); Game.GameApi.ParseHostPort(options.TcpServer); break;
                case "--no-faults": options.FaultInjection = false; break;
                default:
                    // Only this word is skipped; a value following an unknown option comes round
                    // as a word of its own.
                    if (!ignoreUnknown) throw new ArgumentException($"unknown option '{args[i]}'");
                    break;
            }
        }
        return options;
    }

    // Ctrl+C or a termination request (SIGINT, SIGTERM) ends the run; the services then stop cleanly.
    internal static async Task WaitForCtrlC()
    {
        var stop = new TaskCompletionSource();
        void Stop(PosixSignalContext context)
        {
            // Cancelling the default handling keeps the process alive long enough for the services
            // to be disposed. TrySetResult lets a second signal pass without an exception.
            context.Cancel = true;
            stop.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
    }
}
