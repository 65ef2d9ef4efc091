using System.Text.RegularExpressions;
using Engine.Logging;

namespace Engine.IO;

/// <summary>
/// The siblings that <see cref="AtomicFile"/> writes before its rename. A process killed mid-write leaves
/// one behind; the next start removes them. Only names of exactly that form are touched.
/// </summary>
public static partial class PendingFiles
{
    [GeneratedRegex(@"\.[0-9a-f]{32}\.writing$", RegexOptions.CultureInvariant)]
    private static partial Regex PendingName();

    // "<file>.<32 hex digits>.writing"; the length rules out the siblings of a longer name.
    private static bool IsPendingOf(string name, string? ofFile) =>
        PendingName().IsMatch(name) && (ofFile is null || name.Length == ofFile.Length + 33 + AtomicFile.PendingSuffix.Length);

    /// <summary>
    /// Deletes the pending siblings in <paramref name="folder"/> (and its subfolders when
    /// <paramref name="recursive"/>); with <paramref name="ofFile"/>, only those of that file name.
    /// Returns how many were removed; a file that cannot be removed is logged and skipped.
    /// </summary>
    public static int RemoveLeftovers(string folder, bool recursive = false, string? ofFile = null)
    {
        if (!Directory.Exists(folder)) return 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = recursive,
            IgnoreInaccessible = true,
            // Links may lead out of the program's folders.
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, (ofFile ?? "*") + ".*" + AtomicFile.PendingSuffix, options))
        {
            if (!IsPendingOf(Path.GetFileName(file), ofFile)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"FILES: could not remove the unfinished write {file}: {e.Message}");
            }
        }
        if (removed > 0) Log.Info($"FILES: removed {removed} unfinished write(s) left in {folder}");
        return removed;
    }
}
