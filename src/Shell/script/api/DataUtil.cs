using System.Globalization;
using System.Net;
using System.Numerics;
using Engine.Prefs;
using Orv.Tools;

/// <summary>
/// Small local settings in the preference store, each beside a check value: an MD5 over the kind, a fixed
/// key, one of 40 salt keys and the value. A value whose check fails reads as the caller's default. Main thread.
/// </summary>
public static class DataUtil
{
    private const string CheckSuffix = "_encryption_check";
    private const string SaltSuffix = "_used_key";
    private const string IntTag = "int", FloatTag = "float", StringTag = "string";

    // Both must stay as they are: a change makes every stored value read as its default.
    private const string privateKey = "X8aQLnpQlwGbhH7p2TD6";
    private static readonly string[] keys =
    [
        "bMWBAbAH", "kbhA3voP", "lbeLpQqp", "hslnEBpu", "sJiHbtrn", "iHE36Pkm", "s3EV860C", "tj3pyq1T",
        "TNt254Pg", "ZSDEmqxZ", "k5mQCjHS", "0bsp2JJt", "dbSll5QJ", "tZc2xpNE", "NEJkgfEc", "k1sr2NaF",
        "uPfrqFA4", "zG7Y4yJN", "tgs8Z5Lq", "pBvZU1my", "dO1DVAo4", "twk3XwJb", "PqtNDfwH", "Xm72lK8u",
        "YT9m7pcb", "YoyG7XuY", "hiRCpf2U", "iMskWscR", "kTJ4B0NV", "N0SYemew", "BCunxDnN", "YPIUzKiP",
        "mtV9dIpP", "eY16jUrH", "RdjxPx32", "LjnHvp2z", "Q0QSsWmI", "7Ihjngtk", "GMjoiLCW", "7Y93zcv7",
    ];

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        SaveEncryption(key, IntTag, IntText(value));
    }

    public static int GetInt(string key, int defaultValue)
    {
        int value = Prefs.GetInt(key);
        return CheckEncryption(key, IntTag, IntText(value)) ? value : defaultValue;
    }

    public static int GetDefaultInt(string key) => GetInt(key, 0);

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;
    public static bool GetDefaultBool(string key) => GetBool(key, false);

    public static void SetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        SaveEncryption(key, FloatTag, FloatText(value));
    }

    public static float GetFloat(string key, float defaultValue)
    {
        float value = Prefs.GetFloat(key);
        return CheckEncryption(key, FloatTag, FloatText(value)) ? value : defaultValue;
    }

    public static float GetDefaultFloat(string key) => GetFloat(key, 0f);

    /// <summary>Stores the URL-escaped text; the check covers the text as given.</summary>
    public static void SetString(string key, string value)
    {
        Prefs.SetString(key, WebUtility.UrlEncode(value));
        SaveEncryption(key, StringTag, value);
    }

    public static string GetString(string key, string defaultValue)
    {
        string value = WebUtility.UrlDecode(Prefs.GetString(key));
        return CheckEncryption(key, StringTag, value) ? value : defaultValue;
    }

    public static string GetDefaultString(string key) => GetString(key, "");

    /// <summary>Stores the numbers joined by "|"; a missing or empty list leaves the old value.</summary>
    public static void SetFloatArray(string key, List<float>? floatArray)
    {
        if (floatArray is null || floatArray.Count == 0) return;
        SetString(key, string.Join("|", floatArray.Select(GeneralText)));
    }

    public static List<float> GetFloatArray(string key, float defaultValue, int defaultSize) =>
        HasKey(key) ? GetDefaultFloatArray(key) : Enumerable.Repeat(defaultValue, defaultSize).ToList();

    /// <summary>The stored numbers; none for a missing key, and none for a text that fails its check.</summary>
    public static List<float> GetDefaultFloatArray(string key)
    {
        var list = new List<float>();
        if (!HasKey(key)) return list;
        foreach (var piece in GetDefaultString(key).Split('|'))
        {
            if (float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) list.Add(f);
        }
        return list;
    }

    public static void SetVector3(string key, Vector3 vector) => SetFloatArray(key, [vector.X, vector.Y, vector.Z]);

    public static Vector3 GetVector3(string key)
    {
        var list = GetDefaultFloatArray(key);
        return list.Count > 2 ? new Vector3(list[0], list[1], list[2]) : Vector3.Zero;
    }

    public static void ClearData(string key) => DeleteKey(key);

    /// <summary>Empties the whole preference store, entries of others included.</summary>
    public static void ClearAll() => Prefs.DeleteAll();

    private static void SaveEncryption(string key, string type, string value)
    {
        int salt = Random.Shared.Next(keys.Length);
        Prefs.SetString(key + CheckSuffix, CheckOf(type, salt, value));
        Prefs.SetInt(key + SaltSuffix, salt);
    }

    private static bool CheckEncryption(string key, string type, string value)
    {
        int salt = Prefs.GetInt(key + SaltSuffix);
        if ((uint)salt >= (uint)keys.Length) return false;
        return Prefs.HasKey(key + CheckSuffix)
            && string.Equals(Prefs.GetString(key + CheckSuffix), CheckOf(type, salt, value), StringComparison.Ordinal);
    }

    private static string CheckOf(string type, int salt, string value) =>
        OrvFileHelper.GetMD5ForString(type + "_" + privateKey + "_" + keys[salt] + "_" + value);

    private static bool HasKey(string key) => Prefs.HasKey(key);

    private static void DeleteKey(string key)
    {
        Prefs.DeleteKey(key);
        Prefs.DeleteKey(key + CheckSuffix);
        Prefs.DeleteKey(key + SaltSuffix);
    }

    private static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The check covers the value to a thousandth: floor(value × 1000) in single precision.
    private static string FloatText(float value) => GeneralText(MathF.Floor(value * 1000f));

    // At most 7 significant digits; whole numbers from 10 000 000 on in exponent form.
    private static string GeneralText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
