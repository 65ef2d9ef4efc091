using System.Numerics;
using Engine.Mathematics;

namespace Engine.Animation.Skeletons;

/// <summary>An animation playing on a track: looping or once (then it holds its last frame).</summary>
public sealed class TrackEntry(SkeletonAnimation animation, bool loop)
{
    public SkeletonAnimation animation { get; } = animation;
    public bool loop { get; } = loop;
    public float time { get; internal set; }
    public float timeScale = 1f;
    public bool isComplete => !loop && time >= animation.duration;

    /// <summary>The time inside the animation.</summary>
    public float AnimationTime =>
        animation.duration <= 0f ? 0f : loop ? time % animation.duration : Math.Min(time, animation.duration);
}

/// <summary>
/// The pose of one skeleton: tracks of animations applied in track order over the setup pose, so that a later
/// track's keys win over an earlier one's; bones posed parent first. Main thread.
/// </summary>
public sealed class SkeletonState
{
    private readonly List<TrackEntry?> tracks = new();
    private readonly BonePose[] local;
    private readonly Matrix3x2[] world;
    private readonly string?[] attachments;
    private readonly Color[] colors;

    public SkeletonState(SkeletonData data)
    {
        this.data = data;
        local = new BonePose[data.bones.Count];
        world = new Matrix3x2[data.bones.Count];
        attachments = new string?[data.slots.Count];
        colors = new Color[data.slots.Count];
        Pose();
    }

    public SkeletonData data { get; }
    public IReadOnlyList<TrackEntry?> Tracks => tracks;
    public bool isAnimating => tracks.Exists(t => t is not null && !t.isComplete);

    /// <summary>Plays <paramref name="name"/> on track <paramref name="track"/>, replacing what it played; null for an unknown name.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        if (track < 0 || track > 64 || !data.animations.TryGetValue(name, out var animation)) return null;
        while (tracks.Count <= track) tracks.Add(null);
        return tracks[track] = new TrackEntry(animation, loop);
    }

    public void ClearTrack(int track)
    {
        if (track >= 0 && track < tracks.Count) tracks[track] = null;
    }

    public void ClearTracks() => tracks.Clear();

    public void Update(float delta)
    {
        if (!float.IsFinite(delta)) return;
        foreach (var t in tracks) if (t is not null) t.time += delta * t.timeScale;
    }

    public Matrix3x2 BoneWorld(int bone) => world[bone];
    public string? SlotAttachment(int slot) => attachments[slot];
    public Color SlotColor(int slot) => colors[slot];

    /// <summary>Works the pose out from the setup pose and the tracks.</summary>
    public void Pose()
    {
        for (int b = 0; b < local.Length; b++) local[b] = data.bones[b].setup;
        for (int s = 0; s < attachments.Length; s++) { attachments[s] = data.slots[s].attachment; colors[s] = data.slots[s].color; }

        foreach (var t in tracks)
        {
            if (t is null) continue;
            float time = t.AnimationTime;
            foreach (var (bone, lines) in t.animation.bones)
            {
                ref var p = ref local[bone];
                var setup = data.bones[bone].setup;
                if (lines.translate is { } tr) { var v = tr.Evaluate(time); p.x = setup.x + v.X; p.y = setup.y + v.Y; }
                if (lines.rotate is { } ro) p.rotation = setup.rotation + ro.Evaluate(time);
                if (lines.scale is { } sc) { var v = sc.Evaluate(time); p.scaleX = setup.scaleX * v.X; p.scaleY = setup.scaleY * v.Y; }
            }
            foreach (var (slot, lines) in t.animation.slots)
            {
                if (lines.attachment is { } a) attachments[slot] = a.Evaluate(time);
                if (lines.color is { } c) colors[slot] = c.Evaluate(time);
            }
        }

        for (int b = 0; b < local.Length; b++)
        {
            int parent = data.bones[b].parent;
            world[b] = parent < 0 ? local[b].Matrix : local[b].Matrix * world[parent];
        }
    }
}
