using System.Collections;
using Engine.Device;

/// <summary>
/// Settings of the desktop stand-ins for the platform services, with their defaults.
/// <see cref="FromEnvironment"/> reads the overrides a developer sets before starting the program.
/// </summary>
public sealed record PlatformOptions
{
    /// <summary>Name of the local account that the desktop login answers with ("ORV_SDK_ACCOUNT").</summary>
    public string AccountName { get; init; } = Environment.UserName;

    /// <summary>Id of the local account ("ORV_SDK_ACCOUNT_ID"); none derives a stable id from the name.</summary>
    public string? AccountId { get; init; }

    /// <summary>Distribution channel id the desktop host reports ("ORV_SDK_CHANNEL").</summary>
    public string ChannelId { get; init; } = "desktop";

    /// <summary>Device name the desktop host reports ("ORV_SDK_DEVICE_NAME").</summary>
    public string DeviceName { get; init; } = Environment.MachineName;

    /// <summary>
    /// Whether a payment succeeds at once without charging anything ("ORV_SDK_DEV_PAY", 1 or 0).
    /// On by default only in debug builds, so a release desktop build never grants unpaid purchases.
    /// </summary>
    public bool DevelopmentPayments { get; init; } = IsDebugBuild;

    /// <summary>Folder of the analytics events file and the crash log; none means the writable data folder.</summary>
    public string? DataFolder { get; init; }

    public string ResolvedDataFolder => DataFolder ?? Application.persistentDataPath;

    public static PlatformOptions FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariables());

    public static PlatformOptions FromEnvironment(IDictionary variables)
    {
        string? Read(string key) => variables[key] is string s && s.Length > 0 ? s : null;
        var defaults = new PlatformOptions();
        return defaults with
        {
            AccountName = Read("ORV_SDK_ACCOUNT") ?? defaults.AccountName,
            AccountId = Read("ORV_SDK_ACCOUNT_ID"),
            ChannelId = Read("ORV_SDK_CHANNEL") ?? defaults.ChannelId,
            DeviceName = Read("ORV_SDK_DEVICE_NAME") ?? defaults.DeviceName,
            DevelopmentPayments = Read("ORV_SDK_DEV_PAY") is { } pay ? ParseFlag("ORV_SDK_DEV_PAY", pay) : defaults.DevelopmentPayments,
        };
    }

    private static bool ParseFlag(string key, string value) => value.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => throw new FormatException($"{key} must be 1 or 0 (true/false), found '{value}'"),
    };

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
