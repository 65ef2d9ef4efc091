namespace Engine.Bundles;

/// <summary>What an entry of a bundle holds, and so how its payload is decoded.</summary>
public enum BundleAssetKind : byte
{
    Text = 1,
    Texture = 2,
    Sprite = 3,
    AudioClip = 4,
    Font = 5,
    Material = 6,
    NodeTemplate = 7,
    AnimatorController = 8,
    Manifest = 9,
    Shader = 10,
    Model = 11,
    AnimationClip = 12,
    Skeleton = 13,
}

/// <summary>
/// The bundle archive, little-endian:
/// <code>
///  0  4  magic "ORVB"
///  4  2  format version (1)
///  6  2  flags (0)
///  8  4  entry count
/// 12  4  table length in bytes
/// 16  4  CRC-32 of the table
/// 20  8  payload area length in bytes
/// 28  .. table: per entry u8 kind, u16 name length, UTF-8 name, u64 offset, u64 length
/// ..  .. payload area; an entry's offset counts from its start
/// </code>
/// </summary>
public static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "ORVB"u8;
    public const ushort Version = 1;
    public const int HeaderSize = 28;

    // kind + name length + offset + length, with an empty name.
    internal const int MinEntrySize = 1 + 2 + 8 + 8;
    internal const int MaxNameBytes = ushort.MaxValue;
}

/// <summary>One asset of a bundle's table: its path, kind and where its payload lies in the payload area.</summary>
public readonly record struct BundleEntry(string Name, BundleAssetKind Kind, long Offset, long Length);

/// <summary>A bundle that cannot be read: what was expected and what was found.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
