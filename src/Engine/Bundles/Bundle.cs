using Engine.Assets;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Bundles;

/// <summary>
/// An open bundle archive (see <see cref="BundleFormat"/>). Assets are found by their full path in the bundle or by
/// their short name (the file name up to its first '.'), ignoring case, and decoded once: loading a name again gives
/// the same object. Opening and loading may run on any thread; the asynchronous forms complete on the main thread.
/// </summary>
public sealed class Bundle
{
    private readonly BundleSource source;
    private readonly BundleTable table;
    private readonly Dictionary<string, int> byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, int> byShortName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, Asset> loaded = new();
    // Entries being decoded right now, innermost last: a reference back into this chain is a cycle.
    private readonly List<int> decoding = new();
    // One load at a time; re-entrant, so a sprite may load its texture while it decodes.
    private readonly object sync = new();
    private bool unloaded;

    private Bundle(string name, BundleSource source, BundleTable table)
    {
        this.name = name;
        this.source = source;
        this.table = table;
        for (int i = 0; i < table.Entries.Length; i++)
        {
            byPath[table.Entries[i].Name] = i;
            byShortName.TryAdd(ShortName(table.Entries[i].Name), i);
        }
    }

    /// <summary>Where the bundle came from (a file name, or "memory"), for logs.</summary>
    public string name { get; }

    public IReadOnlyList<BundleEntry> Entries => table.Entries;

    public bool IsUnloaded => unloaded;

    /// <summary>Opens the bundle that starts <paramref name="offset"/> bytes into the file; null (and a log line) on failure.</summary>
    public static Bundle? LoadFromFile(string path, long offset = 0)
    {
        string file = PackagedPath.Resolve(path);
        BundleSource? src = null;
        try
        {
            src = new FileSource(file, offset);
            return new Bundle(Path.GetFileName(file), src, BundleTable.Read(src));
        }
        catch (Exception e) when (e is BundleFormatException or IOException or UnauthorizedAccessException)
        {
            src?.Dispose();
            Log.Error($"BUNDLE: {file} (offset {offset}) failed to open: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens a bundle held in memory; the bytes must not change while it is open.</summary>
    public static Bundle? LoadFromMemory(ReadOnlyMemory<byte> data, string name = "memory")
    {
        try
        {
            var src = new MemorySource(data);
            return new Bundle(name, src, BundleTable.Read(src));
        }
        catch (BundleFormatException e)
        {
            Log.Error($"BUNDLE: {name} ({data.Length} bytes) failed to open: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads and checks the file on a worker thread; completes on the main thread.</summary>
    public static BundleCreateRequest LoadFromFileAsync(string path, long offset = 0) =>
        BundleCreateRequest.Run(() => LoadFromFile(path, offset));

    public static BundleCreateRequest LoadFromMemoryAsync(byte[] data, string name = "memory") =>
        BundleCreateRequest.Run(() => LoadFromMemory(data, name));

    /// <summary>Full asset paths, in table order.</summary>
    public string[] GetAllAssetNames() => Array.ConvertAll(table.Entries, e => e.Name);

    public bool Contains(string assetName) => Find(assetName) >= 0;

    /// <summary>The asset, or null: none of that name (silently), or one that does not decode (logged).</summary>
    public Asset? LoadAsset(string assetName)
    {
        try { return Find(assetName) < 0 ? null : ReadAsset(assetName); }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or BundleFormatException or ObjectDisposedException)
        {
            Log.Error($"BUNDLE: {name}: asset '{assetName}' failed to load: {e.Message}");
            return null;
        }
    }

    public T? LoadAsset<T>(string assetName) where T : Asset => LoadAsset(assetName) as T;

    /// <summary>Decodes on a worker thread; completes on the main thread.</summary>
    public AssetBundleRequest LoadAssetAsync(string assetName) => AssetBundleRequest.Run(() => LoadAsset(assetName));

    /// <summary>
    /// The asset or an exception that says why not: <see cref="KeyNotFoundException"/> when the bundle has no such
    /// asset, <see cref="InvalidDataException"/> or <see cref="FormatException"/> when its payload is bad.
    /// </summary>
    public Asset ReadAsset(string assetName)
    {
        lock (sync)
        {
            if (unloaded) throw new ObjectDisposedException(name, $"bundle '{name}' is unloaded");
            int index = Find(assetName);
            if (index < 0) throw new KeyNotFoundException($"bundle '{name}' has no asset '{assetName}'");
            if (loaded.TryGetValue(index, out var cached) && !cached.IsDestroyed) return cached;
            var entry = table.Entries[index];
            if (decoding.Contains(index)) throw CycleThrough(index);
            decoding.Add(index);
            try
            {
                var payload = source.Read(table.PayloadStart + entry.Offset, (int)entry.Length);
                var asset = AssetCodec.Decode(entry.Kind, ShortName(entry.Name), payload, ResolveReference);
                loaded[index] = asset;
                return asset;
            }
            finally
            {
                decoding.RemoveAt(decoding.Count - 1);
            }
        }
    }

    private InvalidDataException CycleThrough(int index)
    {
        var chain = decoding.Skip(decoding.IndexOf(index)).Append(index).Select(i => $"'{table.Entries[i].Name}'");
        return new InvalidDataException($"reference cycle: {string.Join(" -> ", chain)}");
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (sync)
        {
            if (unloaded) return;
            unloaded = true;
            if (unloadAllLoadedObjects)
                foreach (var asset in loaded.Values) EngineObject.DestroyImmediate(asset);
            loaded.Clear();
            source.Dispose();
        }
    }

    // Assets name others of the same bundle by path (a sprite's texture, a material's textures).
    private Asset ResolveReference(string path) =>
        Find(path) >= 0 ? ReadAsset(path) : throw new InvalidDataException($"refers to '{path}', which the bundle does not have");

    private int Find(string assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return -1;
        if (byPath.TryGetValue(assetName, out int i)) return i;
        return byShortName.TryGetValue(assetName, out i) ? i : -1;
    }

    /// <summary>The file name of an asset path up to its first '.'.</summary>
    public static string ShortName(string path)
    {
        int start = path.LastIndexOfAny(['/', '\\']) + 1;
        int dot = path.IndexOf('.', start);
        return dot > start ? path[start..dot] : path[start..];
    }

    public override string ToString() => $"Bundle '{name}' ({table.Entries.Length} assets)";
}
