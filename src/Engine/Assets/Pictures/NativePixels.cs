using System.Runtime.InteropServices;

namespace Engine.Assets.Pictures;

/// <summary>
/// Pixels in native memory: outside the managed heap, so a large picture's pages go back to the system once it is
/// uploaded instead of staying committed by the collector. Freed exactly once: on dispose, or by the finalizer when
/// dropped. The span is valid while the handle is open; one thread at a time.
/// </summary>
internal sealed unsafe class NativePixels : SafeHandle
{
    public NativePixels(int length) : base(IntPtr.Zero, ownsHandle: true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        SetHandle((IntPtr)NativeMemory.Alloc((nuint)length));
        Length = length;
        // The collector should know what a dropped texture keeps alive until its finalizer runs.
        GC.AddMemoryPressure(length);
    }

    public int Length { get; }

    public override bool IsInvalid => handle == IntPtr.Zero;

    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsClosed, this);
            return new Span<byte>((void*)handle, Length);
        }
    }

    protected override bool ReleaseHandle()
    {
        NativeMemory.Free((void*)handle);
        GC.RemoveMemoryPressure(Length);
        return true;
    }
}
