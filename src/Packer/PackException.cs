namespace Packer;

/// <summary>Bad content: the file at fault (relative to the content folder) and what is wrong with it.</summary>
public sealed class PackException(string file, string message, Exception? inner = null)
    : Exception($"{file}: {message}", inner)
{
    public string File { get; } = file;
    public string Reason { get; } = message;
}
