using System.Globalization;

namespace Engine.Device;

/// <summary>
/// The user's locale name ("zh-CN"). On Linux the program runs without the system's globalization library, so the
/// name comes from the POSIX locale settings where the runtime's culture says nothing.
/// </summary>
public static class SystemLocale
{
    /// <summary>The locale name, or "" when none is set (or the "C"/"POSIX" locale).</summary>
    public static string Name()
    {
        var culture = CultureInfo.CurrentUICulture.Name;
        if (culture.Length > 0) return culture;
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value) return FromPosix(value);
        return "";
    }

    /// <summary>"zh_CN.UTF-8@variant" → "zh-CN"; "C" and "POSIX" → "".</summary>
    public static string FromPosix(string value)
    {
        int end = value.IndexOfAny(['.', '@']);
        var name = (end < 0 ? value : value[..end]).Replace('_', '-');
        return name is "C" or "POSIX" ? "" : name;
    }
}
