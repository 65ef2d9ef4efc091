/*
 * Gives a test its own fresh temporary directory and deletes it recursively on disposal.
 */
namespace Shell.Tests.Resources;

public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("shell-res-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, true);
}
