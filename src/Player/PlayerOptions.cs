using System.Globalization;

namespace Player;

/// <summary>A command line the Player cannot run with; the message says what was wrong.</summary>
public sealed class PlayerOptionsException(string message) : Exception(message);

/// <summary>The Player's command line. The option names are kept stable: outside checks use them.</summary>
public sealed class PlayerOptions
{
    public const string Usage =
        "usage: Player [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--width W] [--height H] [--content DIR] [--no-services] [--unsafe-scripts] [--microphone FILE] [--no-update] [--files-query Q] [--watch]";

    /// <summary>Run without a window (frames are stepped with a fixed delta).</summary>
    public bool Headless { get; private set; }

    /// <summary>Run this many frames, then quit with exit code 0; null runs until the game or the window ends.</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to write a PNG of the last frame (window only).</summary>
    public string? Screenshot { get; private set; }

    /// <summary>The writable data folder; null keeps the per-user default.</summary>
    public string? DataDir { get; private set; }

    /// <summary>A content folder (the Packer's layout) to pack and run in place of the sample; null runs the sample.</summary>
    public string? Content { get; private set; }

    /// <summary>Start the local game services in-process (on by default).</summary>
    public bool Services { get; private set; } = true;

    /// <summary>Open the full standard libraries to scripts (local development with trusted scripts only).</summary>
    public bool UnsafeScripts { get; private set; }

    /// <summary>A WAV file the virtual microphone plays as its input; null uses the machine's capture device.</summary>
    public string? Microphone { get; private set; }

    /// <summary>Serve the sample's next version for download (on by default); off serves the packaged version.</summary>
    public bool Update { get; private set; } = true;

    /// <summary>Appended to every resource download URL of the sample (the file server's fault injection); "" for none.</summary>
    public string FilesQuery { get; private set; } = "";

    /// <summary>With <see cref="Content"/>: pack again and restart in place whenever a script or bundle source changes.</summary>
    public bool Watch { get; private set; }

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Reads the arguments; throws <see cref="PlayerOptionsException"/> for a bad one.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new PlayerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new PlayerOptionsException($"{arg} needs a value");
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Positive(arg, Value()); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--width": o.Width = Positive(arg, Value()); break;
                case "--height": o.Height = Positive(arg, Value()); break;
                case "--content": o.Content = Value(); break;
                case "--no-services": o.Services = false; break;
                case "--unsafe-scripts": o.UnsafeScripts = true; break;
                case "--microphone": o.Microphone = Value(); break;
                case "--no-update": o.Update = false; break;
                case "--watch": o.Watch = true; break;
                case "--files-query": o.FilesQuery = Value().TrimStart('?'); break;
                default: throw new PlayerOptionsException($"unknown option '{arg}'");
            }
        }
        if (o.Watch && o.Content is null)
            throw new PlayerOptionsException("--watch needs --content DIR: the content folder to watch");
        if (o.Headless && o.Screenshot is not null)
            throw new PlayerOptionsException("--screenshot needs the window; it cannot go with --headless");
        return o;
    }

    private static int Positive(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new PlayerOptionsException($"{option} expects a whole number above 0, got '{value}'");
}
