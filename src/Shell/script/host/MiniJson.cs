using System.Globalization;
using Engine.Json;

/// <summary>
/// Typed reads of a JSON node for native code. None reads as 0, "", false or the smallest date; a text
/// that does not convert also reads as 0 or false.
/// </summary>
public static class MiniJson
{
    private static readonly CultureInfo dateCulture = CultureInfo.InvariantCulture;

    public static string ToString(JsonNode? data) => data?.ToString() ?? "";

    public static int ToInt16(JsonNode? data) =>
        short.TryParse(ToString(data), NumberStyles.Integer, CultureInfo.InvariantCulture, out short v) ? v : 0;

    public static int ToInt32(JsonNode? data) =>
        int.TryParse(ToString(data), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public static long ToInt64(JsonNode? data) =>
        long.TryParse(ToString(data), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;

    /// <summary>An integer node is true exactly when it is 1; any other node by its JSON text "true"/"false".</summary>
    public static bool ToBoolean(JsonNode? data)
    {
        if (data is null) return false;
        if (data.IsInt || data.IsLong) return data.AsLong == 1;
        return bool.TryParse(data.ToJson(), out bool v) && v;
    }

    public static double ToDouble(JsonNode? data) =>
        double.TryParse(ToString(data), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;

    public static float ToSingle(JsonNode? data) =>
        float.TryParse(ToString(data), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0;

    /// <summary>
    /// "yyyy-MM-dd" or "yyyy-MM-dd HH:mm:ss" (the first 19 characters); an empty text is 1990-10-10 00:00:00,
    /// an unreadable one the current local time.
    /// </summary>
    public static DateTime ToDate(JsonNode? data)
    {
        if (data is null) return DateTime.MinValue;
        var fallback = DateTime.Now;
        string text = ToString(data);
        if (text.Length == 0) text = "1990-10-10 00:00:00";
        else if (text.Length > 19) text = text[..19];
        string pattern = text.Length <= 10 ? "yyyy-MM-dd" : "yyyy-MM-dd HH:mm:ss";
        return DateTime.TryParseExact(text, pattern, dateCulture, DateTimeStyles.AllowWhiteSpaces, out var date) ? date : fallback;
    }
}
