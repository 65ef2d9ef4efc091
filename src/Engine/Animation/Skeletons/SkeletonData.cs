using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Animation.Skeletons;

/// <summary>A bone's pose relative to its parent: position in pixels, rotation in degrees, scale.</summary>
public struct BonePose
{
    public float x, y, rotation, scaleX, scaleY;

    public static BonePose Identity => new() { scaleX = 1f, scaleY = 1f };

    public readonly Matrix3x2 Matrix =>
        Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);
}

public sealed record SkeletonBone(string name, int parent, BonePose setup);

/// <summary>A picture drawn on a bone: a rectangle of the skeleton's texture, placed by its own offset, turn and size.</summary>
public sealed record RegionAttachment(string name, Rect region, Vector2 offset, float rotation, Vector2 size);

/// <summary>Where attachments are drawn, in draw order: on a bone, with a tint and a starting attachment (or none).</summary>
public sealed record SkeletonSlot(string name, int bone, string? attachment, Color color);

/// <summary>Keyed values over time, linear between keys; before the first and after the last the end keys hold.</summary>
public sealed class Timeline<T>(IReadOnlyList<(float time, T value)> keys, Func<T, T, float, T> lerp)
{
    public IReadOnlyList<(float time, T value)> keys { get; } = keys;

    public T Evaluate(float time)
    {
        if (keys.Count == 1 || time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return t1 > t0 ? lerp(v0, v1, (time - t0) / (t1 - t0)) : v1;
        }
        return keys[^1].value;
    }
}

public sealed record BoneTimelines(Timeline<Vector2>? translate, Timeline<float>? rotate, Timeline<Vector2>? scale);
public sealed record SlotTimelines(Timeline<string?>? attachment, Timeline<Color>? color);

public sealed record SkeletonAnimation(string name, float duration, IReadOnlyDictionary<int, BoneTimelines> bones,
    IReadOnlyDictionary<int, SlotTimelines> slots);

/// <summary>
/// A skeleton: bones in parent-first order, slots in draw order, region attachments of one texture, and named
/// animations keying bone transforms and slot attachments and tints. Immutable once made.
/// </summary>
public sealed class SkeletonData : Asset
{
    public SkeletonData(string name, Texture texture, IReadOnlyList<SkeletonBone> bones, IReadOnlyList<SkeletonSlot> slots,
        IReadOnlyDictionary<string, RegionAttachment> attachments, IReadOnlyDictionary<string, SkeletonAnimation> animations)
    {
        this.name = name;
        this.texture = texture;
        this.bones = bones;
        this.slots = slots;
        this.attachments = attachments;
        this.animations = animations;
    }

    public Texture texture { get; }
    public IReadOnlyList<SkeletonBone> bones { get; }
    public IReadOnlyList<SkeletonSlot> slots { get; }
    public IReadOnlyDictionary<string, RegionAttachment> attachments { get; }
    public IReadOnlyDictionary<string, SkeletonAnimation> animations { get; }
}
