/// <summary>Small functions for the scripts and the shell; this part holds log colouring and the bundle names.</summary>
public static partial class CUtil
{
    /// <summary>Wraps <paramref name="msg"/> in a rich-text colour tag; <paramref name="color"/> is hex digits without '#'.</summary>
    public static string? Rich(string? msg, string? color)
    {
        if (string.IsNullOrEmpty(msg) || string.IsNullOrEmpty(color)) return msg;
        return string.Format("<color=#{0}>{1}</color>", color, msg);
    }

    /// <summary>The bundle-name rule: ".dat" is appended when missing; an empty name stays as it is.</summary>
    public static string? GetABName(string? abname)
    {
        if (string.IsNullOrEmpty(abname)) return abname;
        return abname.EndsWith(".dat", StringComparison.Ordinal) ? abname : abname + ".dat";
    }

    /// <summary>The bundles <paramref name="sourab"/> needs (all of them, or the direct ones only), itself last.</summary>
    public static string[]? GetDependencies(bool ball, string? sourab) => ManifestManager.GetDependencies(ball, sourab);

    /// <summary>Reads the dependency manifest again.</summary>
    public static void LoadFileManifest() => ManifestManager.LoadFileManifest();
}
