using Engine.Assets;
using Engine.Device;
using Engine.IO;
using Engine.Logging;
using Engine.UI.Fonts;
using Packer;
using BuiltIn = Engine.Resources.Resources;

namespace Player;

/// <summary>
/// The folders the Player runs with: the writable data folder with its log file, and the packaged data — the
/// sample's, packed beside the program by the build, or a content folder packed now into a temporary folder,
/// which is removed again when this is disposed.
/// </summary>
public sealed class PlayerData : IDisposable
{
    private readonly string? packedContent;

    private PlayerData(string? packedContent, string updateFolder)
    {
        this.packedContent = packedContent;
        UpdateFolder = updateFolder;
    }

    /// <summary>Folder of the bundles as the resource server serves them.</summary>
    public string UpdateFolder { get; }

    /// <summary>Where a content folder was packed (the Packer's output folder); null for the built-in sample.</summary>
    public string? PackedContentDir => packedContent;

    /// <summary>The sample's next version as the resource server serves it, built beside the program; null with a content folder.</summary>
    public string? NextUpdateFolder { get; private init; }

    public const string NextUpdateFolderName = "update-next";

    /// <summary>What the local file server serves: the next version when there is one and updates are on.</summary>
    public string ServedFolder(bool update) => update && NextUpdateFolder is { } next && Directory.Exists(next) ? next : UpdateFolder;

    /// <summary>Sets the application's folders; a content folder that does not pack throws <see cref="PackException"/>.</summary>
    public static PlayerData Prepare(PlayerOptions options)
    {
        if (options.DataDir is { } dir) Application.persistentDataPath = Path.GetFullPath(dir);
        Directory.CreateDirectory(Application.persistentDataPath);
        Log.OpenFile(Path.Combine(Application.persistentDataPath, "logs", "player.log"));
        // Writes cut off when the last run was killed (preferences, version file, script files).
        PendingFiles.RemoveLeftovers(Application.persistentDataPath, recursive: true);

        string baseDir = AppContext.BaseDirectory;
        string? packed = null;
        PackResult? result = null;
        if (options.Content is { } content)
        {
            packed = Directory.CreateTempSubdirectory("player-content-").FullName;
            try { result = ContentPacker.Pack(Path.GetFullPath(content), packed); }
            catch (PackException)
            {
                TryDelete(packed);
                Log.CloseFile();
                throw;
            }
        }
        Application.streamingAssetsPath = result?.PackagedDir ?? Path.Combine(baseDir, ContentPacker.PackagedFolder);
        // The content's own built-in resources come first; the Player's start scene and UI root fill in the rest.
        BuiltIn.SetRoots(result?.ResourcesDir ?? Path.Combine(baseDir, "resources"), PlayerApp.BuiltInFolder);
        return new PlayerData(packed, result?.UpdateDir ?? Path.Combine(baseDir, ContentPacker.UpdateFolder))
        {
            NextUpdateFolder = result is null ? Path.Combine(baseDir, NextUpdateFolderName) : null,
        };
    }

    public void Dispose()
    {
        Log.CloseFile();
        if (packedContent is not null) TryDelete(packedContent);
    }

    /// <summary>The packaged Latin and CJK font that labels use when they name none. Any thread.</summary>
    public static Font? LoadDefaultFont()
    {
        const string fontFile = "fonts/wqy-microhei.ttf";
        var path = Path.Combine(Application.streamingAssetsPath, fontFile);
        // A content folder without fonts still gets the sample's.
        if (!File.Exists(path)) path = Path.Combine(AppContext.BaseDirectory, ContentPacker.PackagedFolder, fontFile);
        if (!File.Exists(path))
        {
            Log.Warning($"PLAYER: no default font at {path}; labels without a font stay empty");
            return null;
        }
        var font = Font.FromFile(path, "wqy-microhei");
        // Read and checked here, on the preloading worker, rather than by the first label on the main thread.
        FontValidator.Check(font);
        return font;
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (IOException e) { Log.Warning($"PLAYER: could not remove {folder}: {e.Message}"); }
    }
}
