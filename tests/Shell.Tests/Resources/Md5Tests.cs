/*
 * Checks the project's own Md5 against known digests and against the system's MD5, and checks the
 * text digest of OrvFileHelper for non-ASCII input. The system implementation serves as the
 * independent reference.
 */
using System.Security.Cryptography;
using System.Text;
using Orv.Tools;

namespace Shell.Tests.Resources;

public class Md5Tests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Gives_the_reference_digests(string text, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Md5.Hash(Encoding.ASCII.GetBytes(text))));

    // Every length around the block and padding boundaries, and a few blocks long.
    [Fact]
    public void Agrees_with_the_system_digest_at_every_length_up_to_300_bytes()
    {
        // The fixed seed gives the same data on each run, so a failing length can be reproduced.
        var random = new Random(7);
        // MD5 works on 64-byte blocks and appends one marker byte and eight length bytes: 55 bytes
        // still fit one block (55 + 1 + 8 = 64), while 56 need a second.
        for (int length = 0; length <= 300; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.True(MD5.HashData(data).AsSpan().SequenceEqual(Md5.Hash(data)), $"length {length}");
        }
    }

    [Fact]
    public void The_text_digest_of_a_CJK_name_is_that_of_its_UTF8_bytes() =>
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("大厅_背景.png"))), OrvFileHelper.GetMD5ForString("大厅_背景.png"));
}
