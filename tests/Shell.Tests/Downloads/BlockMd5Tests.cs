using System.Security.Cryptography;
using Orv.DownLoad;

namespace Shell.Tests.Downloads;

public class BlockMd5Tests
{
    [Fact]
    public void Blocks_of_any_size_hash_in_order_to_the_MD5_of_the_whole()
    {
        var random = new Random(7);
        var whole = new MemoryStream();
        using var md5 = new BlockMd5(1000);
        // More blocks than the ring holds, so that buffers are reused while earlier ones are still hashed.
        for (int i = 0; i < 50; i++)
        {
            var block = md5.NextBlock();
            int count = random.Next(0, 1001);
            random.NextBytes(block.AsSpan(0, count));
            whole.Write(block, 0, count);
            md5.Append(count);
        }
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(whole.ToArray())), md5.Finish());
    }
}
