using System.Runtime.InteropServices;

namespace Player;

/// <summary>
/// The C heap's setting for large blocks. glibc raises its threshold for serving a block from its own mapping each
/// time such a block is freed, so after the first decoded picture or texture is freed the next ones come from the
/// main heap, which gives nothing back to the system while anything above them is in use. A fixed threshold keeps
/// every block of pictures' size in a mapping of its own, returned on free.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    // Setting it at all is what stops it from moving. Pictures and textures are megabytes; glibc's own starting
    // value (128 KiB) would also map the many smaller blocks of the GL driver's shader compiler, which costs start-up time.
    private const int LargeBlock = 2 * 1024 * 1024;

    /// <summary>Fixes the threshold; does nothing where the C library is not glibc.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(MmapThreshold, LargeBlock); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
