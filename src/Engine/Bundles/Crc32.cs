/*
 * Computes the checksum that BundleWriter stores and BundleTable.Read compares, one byte at a time
 * through a 256-entry lookup table built once.
 */
namespace Engine.Bundles;

/// <summary>CRC-32 (IEEE 802.3, reflected), the checksum of a bundle's table.</summary>
internal static class Crc32
{
    private static readonly uint[] table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // One shift per bit of the index; a 1 shifted out folds in the reflected polynomial.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }
}
