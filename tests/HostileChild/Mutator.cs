/*
 * Produces damaged copies of a valid payload, repeatable from a seed. Mutate applies one to three
 * random edits in a row, each made by Once to the result of the one before. The edits suit binary
 * and text formats alike, and some find nothing to change, so a result can equal the sample.
 */
using System.Buffers.Binary;
using System.Text;

namespace HostileChild;

/// <summary>Seeded mutations of a valid payload: flipped bits, extreme bytes and integers, cuts, repeats, extreme numbers in text.</summary>
internal sealed class Mutator(int seed)
{
    private static readonly byte[] bytes = [0x00, 0xFF, 0x7F, 0x80, (byte)'9', (byte)'-', (byte)'[', (byte)'{', (byte)'"'];
    /// <summary>
    /// Read as signed, the second is -1 and the third int.MinValue; the last times 4 overflows 32
    /// bits.
    /// </summary>
    private static readonly uint[] ints = [0x7FFF_FFFF, 0xFFFF_FFFF, 0x8000_0000, 0x0001_0000, 0x4000_0000];
    /// <summary>
    /// 1e309 is beyond a double's range, and 2147483648 is one more than an int holds.
    /// </summary>
    private static readonly string[] numbers = ["1e9", "-1", "99999999999", "1e309", "-1e309", "2147483648", "-0", "0"];
    private readonly Random random = new(seed);

    public byte[] Mutate(byte[] sample)
    {
        // Some edits write in place, so the caller's sample is copied first. The loop stops once a
        // cut leaves nothing, as Once needs at least one byte.
        var data = (byte[])sample.Clone();
        int rounds = 1 + random.Next(3);
        for (int i = 0; i < rounds && data.Length > 0; i++) data = Once(data);
        return data;
    }

    private byte[] Once(byte[] data)
    {
        int at = random.Next(data.Length);
        switch (random.Next(6))
        {
            case 0:
                data[at] ^= (byte)(1 << random.Next(8));
                return data;
            case 1:
                data[at] = bytes[random.Next(bytes.Length)];
                return data;
            case 2:
                if (data.Length < 4) return data;
                // Length 10 and place 9: capped to 6 so that four bytes fit, then rounded down to
                // offset 4.
                BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(Math.Min(at, data.Length - 4) & ~3), ints[random.Next(ints.Length)]);
                return data;
            case 3:
                return data[..at];
            case 4:
                int length = Math.Min(1 + random.Next(64), data.Length - at);
                return [.. data[..(at + length)], .. data[at..(at + length)], .. data[(at + length)..]];
            default:
                return ReplaceNumber(data, at);
        }
    }

    // In text formats, the number nearest the chosen place becomes an extreme one.
    private byte[] ReplaceNumber(byte[] data, int at)
    {
        // Looks forward from the chosen place, which may lie inside a number; then just its
        // remaining digits are replaced. A sign or exponent stays: "[0.5, 1]" from place 0 can
        // become "[1e9, 1]".
        int start = Array.FindIndex(data, at, b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0) return data;
        int end = start;
        while (end < data.Length && data[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.') end++;
        return [.. data[..start], .. Encoding.ASCII.GetBytes(numbers[random.Next(numbers.Length)]), .. data[end..]];
    }
}
