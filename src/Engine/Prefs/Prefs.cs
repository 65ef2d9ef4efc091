using Engine.Device;
using Engine.Logging;

namespace Engine.Prefs;

/// <summary>
/// The stored preference store: int, float and string values under string keys, kept in
/// <see cref="FileName"/> in the writable data folder across runs. Loaded on first use; written by
/// <see cref="Save"/>, which the game loop calls at the end of a frame that changed the store (see
/// <see cref="FrameSaver"/>), at pause and at quit. Any thread.
/// A read of an absent key, or of a key that holds another kind, gives the default.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static readonly object sync = new();
    private static string? loadedPath;
    private static Dictionary<string, PrefValue> entries = new(StringComparer.Ordinal);
    private static bool dirty;

    /// <summary>The file of the current writable data folder.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var v) ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var v) ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var v) ? v.Text! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public static void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? throw new ArgumentNullException(nameof(value))));

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (sync) return Current().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (sync) dirty |= Current().Remove(key);
    }

    public static void DeleteAll()
    {
        lock (sync)
        {
            dirty |= Current().Count > 0;
            entries.Clear();
        }
    }

    /// <summary>Writes the changes since the last save. False (and logged) when the file cannot be written.</summary>
    public static bool Save()
    {
        lock (sync)
        {
            if (loadedPath is null) return true; // never used: nothing to write
            Current();
            return Flush();
        }
    }

    /// <summary>Whether there are changes that <see cref="Save"/> has not written yet.</summary>
    public static bool HasUnsavedChanges
    {
        get { lock (sync) return dirty; }
    }

    /// <summary>Forgets what is in memory; the next access reads the file again, as a new process would.</summary>
    internal static void Reload()
    {
        lock (sync)
        {
            loadedPath = null;
            entries = new(StringComparer.Ordinal);
            dirty = false;
        }
    }

    private static bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (sync) return Current().TryGetValue(key, out value) && value.Kind == kind;
    }

    private static void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (sync)
        {
            Current()[key] = value;
            dirty = true;
        }
    }

    // The store follows the writable data folder: when a host or a test moves it, the old file gets
    // its pending changes (if its folder is still there) and the new one is read.
    private static Dictionary<string, PrefValue> Current()
    {
        string path = FilePath;
        if (path == loadedPath) return entries;
        if (dirty && loadedPath is not null)
        {
            if (Directory.Exists(Path.GetDirectoryName(loadedPath))) Flush();
            else Log.Warning($"PREFS: the folder of {loadedPath} is gone; its unsaved changes are dropped");
        }
        entries = PrefsFile.Load(path);
        loadedPath = path;
        dirty = false;
        return entries;
    }

    private static bool Flush()
    {
        if (!dirty) return true;
        try
        {
            PrefsFile.Save(loadedPath!, entries);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PREFS: {loadedPath} could not be written: {e.Message}");
            return false;
        }
    }
}
