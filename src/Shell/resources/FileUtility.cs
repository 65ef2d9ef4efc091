using System.Text;
using Engine.Json;
using Engine.Logging;
using Orv.Tools;

/// <summary>The scripts' file toolbox: MD5 forms and name mapping, plain file operations, JSON from files.</summary>
public static class FileUtility
{
    public static bool Exists(string? path) => OrvFileHelper.Exists(path);
    public static long GetFileSize(string? filePath) => OrvFileHelper.GetFileSize(filePath);
    public static string GetMD5ForString(string? sourcestr) => OrvFileHelper.GetMD5ForString(sourcestr);
    public static string GetMd5ForFile(string? filepath) => OrvFileHelper.GetMd5ForFile(filepath);
    public static string GetFileNameMd5(string? fileName) => OrvFileHelper.GetFileNameMd5(fileName);

    public static void Delete(string path)
    {
        ScriptFiles.CheckWrite(path);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Moves <paramref name="source"/> over <paramref name="target"/>; nothing when the source is missing or is the target.</summary>
    public static void Move(string source, string target)
    {
        ScriptFiles.CheckWrite(source);
        ScriptFiles.CheckWrite(target);
        // Deleting the target first would delete the source itself.
        if (!File.Exists(source) || FolderPaths.Same(source, target)) return;
        Delete(target);
        File.Move(source, target);
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="target"/>; nothing when the source is missing or is the target.</summary>
    public static void Copy(string source, string target)
    {
        ScriptFiles.CheckWrite(target);
        if (!File.Exists(source) || FolderPaths.Same(source, target)) return;
        Delete(target);
        File.Copy(source, target);
    }

    public static bool CheckHasEndsWith(string? tarstr, IEnumerable<string>? checkstrs) =>
        tarstr is not null && checkstrs is not null && checkstrs.Any(end => tarstr.EndsWith(end, StringComparison.Ordinal));

    /// <summary>
    /// Copies a folder tree, skipping files whose paths end with one of the comma-separated
    /// <paramref name="ignoreends"/>; <paramref name="_callback"/> hears each created folder and copied file.
    /// A target that is the source or lies inside it is refused (and logged) before anything is written.
    /// </summary>
    public static void DeepCopy(string sourcedir, string targetdir, CallbackVArg<string>? _callback, string? ignoreends)
    {
        ScriptFiles.CheckWrite(targetdir);
        // Each copied level would become a source again, without end.
        if (FolderPaths.Same(targetdir, sourcedir) || FolderPaths.IsInside(targetdir, sourcedir))
        {
            Log.Error($"FILES: DeepCopy refused: the target folder {targetdir} is the source folder {sourcedir} or lies inside it");
            return;
        }
        DeepCopy(sourcedir, targetdir, _callback, SplitEndings(ignoreends));
    }

    private static void DeepCopy(string sourcedir, string targetdir, CallbackVArg<string>? callback, string[] endings)
    {
        if (!Directory.Exists(targetdir))
        {
            callback?.Invoke(targetdir);
            Directory.CreateDirectory(targetdir);
        }
        if (!Directory.Exists(sourcedir)) return;
        foreach (var file in Directory.GetFiles(sourcedir))
        {
            if (CheckHasEndsWith(file, endings)) continue;
            string destination = Rebase(file, sourcedir, targetdir);
            File.Copy(file, destination, overwrite: true);
            callback?.Invoke(destination);
        }
        foreach (var folder in Directory.GetDirectories(sourcedir))
            DeepCopy(folder, Rebase(folder, sourcedir, targetdir), callback, endings);
    }

    // Only the leading source folder is replaced: the same text further down the path stays.
    private static string Rebase(string path, string sourcedir, string targetdir) => targetdir + path[sourcedir.Length..];

    // Empty pieces (",," or a trailing comma) would match every path, so they are dropped.
    private static string[] SplitEndings(string? ignoreends) =>
        string.IsNullOrEmpty(ignoreends) ? [] : ignoreends.Split(',', StringSplitOptions.RemoveEmptyEntries);

    public static string[] GetDirectoryFiles(string sourcepath) => Directory.GetFiles(sourcepath);

    public static string[] GetAllDirectorys(string sourcepath) => Directory.GetDirectories(sourcepath);

    public static string ReadAllText(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    public static byte[]? ReadAllBytes(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    public static string[]? ReadAllLines(string path) => File.Exists(path) ? File.ReadAllLines(path) : null;

    public static Encoding GetFileEncoding(string path) => TextEncodingMark.Detect(path);

    /// <summary>The UTF-8 text parsed as JSON; an empty node when it does not parse.</summary>
    public static JsonNode ByteToJson(byte[]? bytes)
    {
        JsonNode.TryParse(bytes, out var node);
        return node;
    }

    public static JsonNode StrToJson(string? strjson) => ByteToJson(strjson is null ? null : Encoding.UTF8.GetBytes(strjson));
}
