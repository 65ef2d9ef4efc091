using System.Numerics;
using Engine.Animation.Skeletons;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Rendering.Meshes;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// A skeleton drawn as a UI graphic: its slots' attachments as quads on their bones, in slot order, with the
/// skeleton's origin at the node's pivot (one skeleton pixel per canvas unit). Animations play on numbered
/// tracks, a later track's keys over an earlier one's; the mesh is rebuilt while anything plays. Main thread.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonData? data;
    private SkeletonState? state;

    /// <summary>Played on track 0, looping, when the component starts (none when empty).</summary>
    public string startingAnimation = "";
    public bool startingLoop = true;
    public float timeScale = 1f;

    public SkeletonData? skeletonDataAsset
    {
        get => data;
        set
        {
            data = value;
            state = value is null ? null : new SkeletonState(value);
            SetVerticesDirty();
        }
    }

    /// <summary>The tracks and pose; none without a skeleton.</summary>
    public SkeletonState? AnimationState => state;

    public override Texture? mainTexture => data?.texture;

    /// <summary>Plays <paramref name="name"/> on <paramref name="track"/>; null when the skeleton has no such animation.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var entry = state?.SetAnimation(track, name ?? "", loop);
        if (entry is not null) SetVerticesDirty();
        return entry;
    }

    protected override void Start()
    {
        if (startingAnimation.Length > 0) SetAnimation(0, startingAnimation, startingLoop);
    }

    protected override void Update()
    {
        if (state is null || !state.isAnimating) return;
        state.Update(Time.deltaTime * (float.IsFinite(timeScale) ? timeScale : 0f));
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (data is null || state is null) return;
        state.Pose();
        var texture = data.texture;
        Color tint = color;
        for (int s = 0; s < data.slots.Count; s++)
        {
            if (state.SlotAttachment(s) is not { } name || !data.attachments.TryGetValue(name, out var a)) continue;
            var bone = state.BoneWorld(data.slots[s].bone);
            var place = Matrix3x2.CreateRotation(a.rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(a.offset) * bone;
            float hw = a.size.X / 2f, hh = a.size.Y / 2f;
            Color32 c = tint * state.SlotColor(s);
            var uv = new Rect(a.region.x / texture.width, a.region.y / texture.height, a.region.width / texture.width, a.region.height / texture.height);
            Span<UIVertex> quad =
            [
                new(Corner(-hw, -hh, place), c, new Vector2(uv.xMin, uv.yMin)),
                new(Corner(-hw, hh, place), c, new Vector2(uv.xMin, uv.yMax)),
                new(Corner(hw, hh, place), c, new Vector2(uv.xMax, uv.yMax)),
                new(Corner(hw, -hh, place), c, new Vector2(uv.xMax, uv.yMin)),
            ];
            vh.AddUIVertexQuad(quad);
        }
    }

    private static Vector3 Corner(float x, float y, in Matrix3x2 m) => new(Vector2.Transform(new Vector2(x, y), m), 0f);

    protected override void AddMeshInputs(ref HashCode inputs) => inputs.Add(data);
}
