using System.Reflection;

/// <summary>Values chosen when the shell is built (MSBuild properties surfaced as assembly metadata).</summary>
internal static class SdkBuildSettings
{
    /// <summary>The default analytics application id: the "SdkAnalyticsAppId" build property.</summary>
    public static string AnalyticsAppId => Read("SdkAnalyticsAppId");

    private static string Read(string key) =>
        typeof(SdkBuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value
        ?? throw new InvalidOperationException($"The build setting {key} is missing from the shell assembly");
}
