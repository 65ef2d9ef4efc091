using Engine.Device;

namespace Engine.Tests.Prefs;

/// <summary>A fresh writable data folder for one test; the old one comes back on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    private readonly string previous = Application.persistentDataPath;

    public TempDataFolder()
    {
        Path = Directory.CreateTempSubdirectory("prefs-").FullName;
        Application.persistentDataPath = Path;
    }

    public string Path { get; }

    /// <summary>Moves the data folder onto a file, where no folder can be made: every save fails.</summary>
    public void BlockWrites()
    {
        string blocker = System.IO.Path.Combine(Path, "file");
        File.WriteAllText(blocker, "");
        Application.persistentDataPath = blocker;
    }

    public void Dispose()
    {
        Application.persistentDataPath = previous;
        Directory.Delete(Path, true);
    }
}
