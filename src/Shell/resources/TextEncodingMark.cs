using System.Text;

/// <summary>Tells a text file's encoding by its byte-order mark.</summary>
internal static class TextEncodingMark
{
    // In the order they are tried. UTF-7 is left out: the platform defines no mark for it, and an empty
    // mark would match every file. UTF-16 LE comes before UTF-32 LE, so FF FE 00 00 reads as UTF-16 LE.
    private static readonly Encoding[] candidates =
    [
        Encoding.BigEndianUnicode,
        Encoding.Unicode,
        Encoding.UTF8,
        Encoding.UTF32,
        new UTF32Encoding(bigEndian: true, byteOrderMark: true),
    ];

    /// <summary>The first encoding whose whole mark starts the file, else the platform's default; an I/O error is logged.</summary>
    public static Encoding Detect(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[4];
            int read;
            using (var stream = File.OpenRead(path)) read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            head = head[..read];
            foreach (var encoding in candidates)
            {
                var mark = encoding.Preamble;
                if (mark.Length > 0 && head.StartsWith(mark)) return encoding;
            }
        }
        catch (IOException e)
        {
            OrvLogger.Log(e.ToString());
        }
        return Encoding.Default;
    }
}
