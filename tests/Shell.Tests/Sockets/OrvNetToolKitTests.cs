/*
 * Checks the conversion helpers reached through the shared instance OrvNetToolKit.mIns: structs to
 * and from bytes, GB2312 text with signed bytes, and small parsing, printing and array helpers.
 * Literal input is compared with exact results, including the null, -1 or untouched target that
 * unfit input gives.
 */
using System.Runtime.InteropServices;
using Orv.Tools;

namespace Shell.Tests.Sockets;

public class OrvNetToolKitTests
{
    /// <summary>
    /// Pack = 1 removes the two padding bytes after the short, so the size is 2 + 4 = 6 and not 8.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Pair
    {
        public short A;
        public int B;
    }

    private static OrvNetToolKit Kit => OrvNetToolKit.mIns;

    [Fact]
    public void Structs_round_trip_and_bad_lengths_give_none()
    {
        var bytes = Kit.StructToBytes(new Pair { A = 7, B = -1 });
        Assert.Equal(6, Kit.ObjectSize(typeof(Pair)));
        Assert.Equal(new Pair { A = 7, B = -1 }, (Pair)Kit.BytesToStruct(bytes, typeof(Pair))!);
        Assert.Equal(2, Kit.BytesToStructArray([.. bytes, .. bytes], typeof(Pair))!.Count);
        // 7 is not a multiple of 6: the whole result is null, not one struct with a byte left
        // over.
        Assert.Null(Kit.BytesToStructArray(new byte[7], typeof(Pair)));
        Assert.Null(Kit.BytesToStruct(new byte[3], typeof(Pair)));
        Assert.True(Kit.AssertSize(6, typeof(Pair)));
        Assert.False(Kit.AssertSize(5, typeof(Pair)));
    }

    [Fact]
    public void Gb2312_texts_and_signed_bytes()
    {
        sbyte[] encoded = Kit.StringToSbyteArray("中文");
        Assert.Equal(4, encoded.Length);
        // The zero byte ends the text, so the 65 ('A') behind it is not decoded.
        Assert.Equal("中文", Kit.SbyteArrayToString([.. encoded, 0, 65]));
        Assert.Equal("中文", Kit.ByteArrayToString(Kit.SbyteToByte(encoded)));
        Assert.Equal(new sbyte[] { -1, 1 }, Kit.ByteToSbyte([0xFF, 1]));
    }

    [Fact]
    public void Small_helpers()
    {
        // The highest byte comes first: 1 * 256 + 2 = 258.
        Assert.Equal(258, Kit.BytesToInt([0, 0, 1, 2]));
        Assert.Equal(-1, Kit.BytesToInt([1, 2]));
        Assert.True(Kit.IsInteger("0123"));
        Assert.False(Kit.IsInteger("12a") || Kit.IsInteger(""));
        // Each @ ends a piece and becomes a line break. The empty rest after the last @ still
        // yields a piece.
        Assert.Equal(new[] { "a\n", "b\n", "\n" }, Kit.SlipString("a@b@"));
        Assert.Equal("[2,null,]", Kit.Print(new object?[] { 1, 2, null }, 1, 3));
        Assert.Equal("{[1,2,],[3,4,],},", Kit.Print(new[,] { { 1, 2 }, { 3, 4 } }));
        Assert.Equal("{[k, v]},", Kit.Print(new Dictionary<string, string> { ["k"] = "v" }));

        var target = new int[3];
        Kit.Memcpy(target, new[] { 1, 2 });
        Assert.Equal(new[] { 1, 2, 0 }, target);
        Kit.Memcpy(new int[1], new[] { 1, 2 });     // too short: nothing happens
        Kit.Memset(target);
        Assert.Equal(new int[3], target);
    }
}
