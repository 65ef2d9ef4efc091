/// <summary>One file waiting in the background download queue.</summary>
public class DownInfo
{
    public DownInfo(string filepath, string md5, long fileSize, string[] taburl)
    {
        FilePath = filepath;
        Md5 = md5;
        FileSize = fileSize;
        TabUrl = taburl;
    }

    public string FilePath { get; set; }
    public string Md5 { get; set; }

    /// <summary>Expected size in bytes, counted into the progress total.</summary>
    public long FileSize { get; set; }

    /// <summary>Server addresses of the file, in order of preference.</summary>
    public string[] TabUrl { get; set; }
}
