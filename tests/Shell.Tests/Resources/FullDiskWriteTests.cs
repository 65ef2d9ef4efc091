/*
 * Uses a real 64 KB tmpfs to test that EncryAsset.WriteAllBytes reports DiskFull and keeps the
 * earlier file.
 */
using AssetManager;
using Orv.DownLoad;

namespace Shell.Tests.Resources;

public class FullDiskWriteTests
{
    [FullDiskFact]
    public void A_write_to_a_full_disk_gives_DiskFull_and_leaves_the_old_file_and_no_half_one()
    {
        using var disk = new FullDisk(64);
        string path = disk.File("kept.dat");
        Assert.Equal(DownLoadErrorCode.None, EncryAsset.WriteAllBytes(path, [1, 2, 3]));

        // 1 << 20 is 1,048,576 bytes, sixteen times the size of the disk.
        Assert.Equal(DownLoadErrorCode.DiskFull, EncryAsset.WriteAllBytes(path, new byte[1 << 20]));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["kept.dat"], Directory.GetFiles(disk.Path).Select(Path.GetFileName));
    }
}
