using Engine.Json;

/// <summary>Process-wide application state; every field is script-readable and writable.</summary>
public static class AppDefine
{
    public static bool bAssetBundle = true;
    public static bool splitPackage;
    public static bool hotUpdate;
    public static int packageVersion;
    public static int resVersion;
    public static string languagestr = "";
    public static JsonNode? packBundleJson;
    public static JsonNode? resBundleJson;
}
