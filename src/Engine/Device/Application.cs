namespace Engine.Device;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>The system-language numbers; scripts and stored preferences keep them as ints, so the values are fixed.</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

/// <summary>
/// Device and application information. Paths are set by the host before the first frame.
/// Every member may be read from any thread; setters are for hosts and tests.
/// </summary>
public static class Application
{
    private static volatile int reachability = (int)NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The application data folder (the folder of the packaged data).</summary>
    public static string dataPath { get; set; } = AppContext.BaseDirectory.TrimEnd('/', '\\');

    /// <summary>The packaged-assets folder, as a plain file-system path.</summary>
    public static string streamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "packaged");

    /// <summary>The per-user writable data folder.</summary>
    public static string persistentDataPath { get; set; } = DefaultPersistentPath();

    public static string temporaryCachePath => Path.Combine(persistentDataPath, "cache");

    public static RuntimePlatform platform { get; set; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static SystemLanguage systemLanguage { get; set; } = FromLocale(SystemLocale.Name());

    public static NetworkReachability internetReachability
    {
        get => (NetworkReachability)reachability;
        set => reachability = (int)value;
    }

    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "local.shell.player";
    public static int targetFrameRate { get; set; } = 60;
    public static bool runInBackground { get; set; } = true;
    public static bool isFocused { get; internal set; } = true;

    /// <summary>Set once <see cref="Quit"/> was asked; hosts stop after the current frame.</summary>
    public static bool quitRequested { get; private set; }

    public static int QuitCode { get; private set; }

    public static event Action? QuitRequestedEvent;

    public static void Quit(int exitCode = 0)
    {
        QuitCode = exitCode;
        quitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    internal static void ResetQuitFlagForNewLoop() { quitRequested = false; QuitCode = 0; }

    internal static void SetFocused(bool focused) => isFocused = focused;

    /// <summary>The language of a locale name ("zh-CN", "pt_BR", "zh-Hant-TW"); no name is English.</summary>
    public static SystemLanguage FromLocale(string name)
    {
        var parts = name.Split('-', '_');
        return parts[0].ToLowerInvariant() switch
        {
            "" or "en" => SystemLanguage.English,
            "zh" => parts.Any(p => p is "Hant" or "TW" or "HK" or "MO") ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            _ => SystemLanguage.Unknown,
        };
    }

    private static string DefaultPersistentPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
        return Path.Combine(baseDir, "orv-shell");
    }
}

/// <summary>Screen size and sleep setting. The host keeps the size in line with its window.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static int sleepTimeout { get; set; } = SystemSetting;
}

/// <summary>The system clipboard; the desktop host installs the window's, otherwise a value in memory.</summary>
public static class Clipboard
{
    private static string memory = "";

    public static Func<string>? Reader { get; set; }
    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get => Reader?.Invoke() ?? memory;
        set
        {
            memory = value ?? "";
            Writer?.Invoke(memory);
        }
    }
}
