/// <summary>Where the module recorder reports to, and with which key. The hosting program points it at its service.</summary>
public static class UrlModelSettings
{
    public const string DefaultAppKey = "e07c5a19f3b842d6a9c0e17b5f2d4a86";

    /// <summary>Scheme and host of the module-reporting service ("http://127.0.0.1:5000"); "" sends nothing.</summary>
    public static string serviceBase = "";

    /// <summary>The application key: 32 lower-case hexadecimal digits.</summary>
    public static string appkey = DefaultAppKey;

    public const string appid = "1000";
    public const string servicePath = "/openapi/module/create.html";

    public static string ServiceUrl => serviceBase.TrimEnd('/') + servicePath;
}
