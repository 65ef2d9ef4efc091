using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace AssetManager;

/// <summary>
/// Byte i ^= low byte of key[i % key length], done with vectors over a block of the repeated key.
/// The block's period is a multiple of the key length, so wrapping inside it keeps the key position.
/// </summary>
internal static class XorKey
{
    private static readonly int Step = 4 * Vector<byte>.Count;

    public static void Apply(Span<byte> data, string key)
    {
        if (data.Length < Step || !Vector.IsHardwareAccelerated)
        {
            ApplyBytewise(data, key);
            return;
        }
        // period: the smallest multiple of the key length that holds one step; the block runs one step
        // past it so that a full step can be read from any position inside the period.
        int period = (Step + key.Length - 1) / key.Length * key.Length;
        int blockLength = period + Step;
        Span<byte> block = blockLength <= 4096 ? stackalloc byte[blockLength] : new byte[blockLength];
        for (int i = 0; i < block.Length; i++) block[i] = (byte)key[i % key.Length];
        XorWithBlock(data, block, period);
    }

    /// <summary>The rule itself, one byte at a time; the reference the vector path must match.</summary>
    public static void ApplyBytewise(Span<byte> data, string key)
    {
        for (int i = 0; i < data.Length; i++) data[i] ^= (byte)key[i % key.Length];
    }

    private static void XorWithBlock(Span<byte> data, ReadOnlySpan<byte> block, int period)
    {
        int v = Vector<byte>.Count;
        ref byte d = ref MemoryMarshal.GetReference(data);
        ref byte b = ref MemoryMarshal.GetReference(block);
        nuint n = (nuint)data.Length, i = 0, j = 0, step = (nuint)Step, p = (nuint)period, vn = (nuint)v;
        for (; i + step <= n; i += step)
        {
            Xor(ref d, i, ref b, j);
            Xor(ref d, i + vn, ref b, j + vn);
            Xor(ref d, i + 2 * vn, ref b, j + 2 * vn);
            Xor(ref d, i + 3 * vn, ref b, j + 3 * vn);
            j += step;
            if (j >= p) j -= p;
        }
        for (; i + vn <= n; i += vn, j += vn) Xor(ref d, i, ref b, j);
        for (; i < n; i++, j++) Unsafe.Add(ref d, i) ^= Unsafe.Add(ref b, j);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Xor(ref byte d, nuint i, ref byte b, nuint j)
    {
        var x = Vector.LoadUnsafe(ref d, i) ^ Vector.LoadUnsafe(ref b, j);
        x.StoreUnsafe(ref d, i);
    }
}
