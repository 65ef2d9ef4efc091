using System.Runtime.Intrinsics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Assets.Pictures;

/// <summary>Undoes the five PNG row filters in place, given the row above (all zeros for a pass's first row).</summary>
internal static class PngFilters
{
    /// <summary>False when <paramref name="filter"/> is not one of the five.</summary>
    public static bool Undo(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int step)
    {
        if (above.Length < row.Length) throw new ArgumentException("The row above is shorter than the row", nameof(above));
        // Indexing below stays inside row and above: every index is under row.Length.
        ref byte x = ref MemoryMarshal.GetReference(row);
        ref byte b = ref MemoryMarshal.GetReference(above);
        int n = row.Length;
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (int i = step; i < n; i++) At(ref x, i) += At(ref x, i - step);
                return true;
            case 2:
                int v = 0;
                // A fixed width, so ahead-of-time compiled code keeps this loop (it is most rows of most pictures).
                for (; v + Vector128<byte>.Count <= n; v += Vector128<byte>.Count)
                    (Vector128.LoadUnsafe(ref x, (nuint)v) + Vector128.LoadUnsafe(ref b, (nuint)v)).StoreUnsafe(ref x, (nuint)v);
                for (; v < n; v++) At(ref x, v) += At(ref b, v);
                return true;
            case 3:
                for (int i = 0; i < step && i < n; i++) At(ref x, i) += (byte)(At(ref b, i) >> 1);
                for (int i = step; i < n; i++) At(ref x, i) += (byte)((At(ref x, i - step) + At(ref b, i)) >> 1);
                return true;
            case 4:
                for (int i = 0; i < step && i < n; i++) At(ref x, i) += At(ref b, i);
                for (int i = step; i < n; i++) At(ref x, i) += Paeth(At(ref x, i - step), At(ref b, i), At(ref b, i - step));
                return true;
            default: return false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref byte At(ref byte start, int i) => ref Unsafe.Add(ref start, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Paeth(byte left, byte up, byte upLeft)
    {
        int pa = Math.Abs(up - upLeft), pb = Math.Abs(left - upLeft), pc = Math.Abs(left + up - 2 * upLeft);
        return pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft;
    }
}
