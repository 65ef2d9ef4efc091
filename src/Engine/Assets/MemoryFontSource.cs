using System.Runtime.InteropServices;

namespace Engine.Assets;

/// <summary>A font file in a managed array, pinned for as long as the source lives (the rasteriser keeps its address).</summary>
internal sealed unsafe class MemoryFontSource : FontSource
{
    private GCHandle pin;

    public MemoryFontSource(byte[] data)
    {
        Bytes = data ?? throw new ArgumentNullException(nameof(data));
        pin = GCHandle.Alloc(data, GCHandleType.Pinned);
    }

    // A constructor refused before the pin leaves nothing to free: the finalizer still runs.
    ~MemoryFontSource()
    {
        if (pin.IsAllocated) pin.Free();
    }

    public byte[] Bytes { get; }

    public override byte* Pointer => (byte*)pin.AddrOfPinnedObject();

    public override long Length => Bytes.Length;

    public override bool Fetch(long start, long length) => start >= 0 && length >= 0 && start + length <= Length;
}
