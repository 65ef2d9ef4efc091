// The members of the utility library that the platform services feed or serve.
public static partial class CUtil
{
    /// <summary>Mobile network signal strength reported by the platform.</summary>
    public static int Netstrength;

    /// <summary>Wi-Fi signal strength reported by the platform.</summary>
    public static int Wifistrength;

    /// <summary>Reports a script error to the crash-report service; an empty text is not reported.</summary>
    public static void LuaException(string err)
    {
        if (!string.IsNullOrEmpty(err)) PlatformServices.CrashReporter.ReportException("Lua_EX", err, "lua");
    }

    public static void SetUserIdentifier(string user)
    {
        if (!string.IsNullOrEmpty(user)) PlatformServices.CrashReporter.SetUserIdentifier(user);
    }
}
