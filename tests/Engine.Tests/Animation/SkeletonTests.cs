/*
 * Plays JSON skeleton animations on a graphic and reads the result back from its mesh. xUnit makes
 * a new instance for each test, so the constructor gives every test its own host, canvas and
 * graphic in the setup pose. Tests choose animations by track, run frames of 0.25 s and rebuild
 * the mesh before looking at its vertices.
 */
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.Animation;

public class SkeletonTests : IDisposable
{
    private readonly HeadlessHost host = new(0.25f);
    private readonly SkeletonGraphic graphic;

    // An arm 100 px right of the root holding a 20 × 10 hand; "wave" turns the root, "lift" holds the root
    // straight, moves the arm up and fades the hand, "hide" clears the hand half-way.
    private const string Json = """
        {"texture": "atlas",
         "bones": [{"name": "root"}, {"name": "arm", "parent": "root", "x": 100}],
         "attachments": {"hand": {"rect": [0, 0, 20, 10]}},
         "slots": [{"name": "hand", "bone": "arm", "attachment": "hand"}],
         "animations": {
           "wave": {"bones": {"root": {"rotate": [[0, 0], [1, 90]]}}},
           "lift": {"bones": {"root": {"rotate": [[0, 0], [1, 0]]}, "arm": {"translate": [[0, 0, 0], [1, 0, 40]]}},
                    "slots": {"hand": {"color": [[0, 1, 1, 1, 1], [1, 1, 1, 1, 0]]}}},
           "hide": {"duration": 1, "slots": {"hand": {"attachment": [[0, "hand"], [0.5, null]]}}}}}
        """;

    public SkeletonTests()
    {
        // The texture is 40 × 20, twice the hand's rectangle in both directions, so its far corner
        // has uv (20/40, 10/20) = (0.5, 0.5).
        var data = SkeletonCodec.Decode("hero", Encoding.UTF8.GetBytes(Json), path => path == "atlas" ? new Texture(40, 20) : throw new KeyNotFoundException(path));
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        graphic = new Node("skeleton", canvas).AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = data;
    }

    public void Dispose() => host.Dispose();

    private Vector2 HandCentre()
    {
        // The vertices are read after an explicit rebuild so that they show the current pose.
        // Vertices 0 and 2 are opposite corners of the quad, so their mean is its centre even when
        // the bone is turned.
        graphic.Rebuild(1f);
        var v = graphic.Mesh.Vertices;
        Assert.Equal(4, v.Length);
        return new Vector2((v[0].position.X + v[2].position.X) / 2, (v[0].position.Y + v[2].position.Y) / 2);
    }

    [Fact]
    public void The_setup_pose_places_each_attachment_on_its_bone_with_its_texture_region()
    {
        Assert.Equal(new Vector2(100, 0), HandCentre());
        var v = graphic.Mesh.Vertices;
        Assert.Equal(new Vector2(0, 0), v[0].uv0);
        Assert.Equal(new Vector2(0.5f, 0.5f), v[2].uv0);
        Assert.Same(graphic.skeletonDataAsset!.texture, graphic.mainTexture);
    }

    [Fact]
    public void A_track_plays_its_animation_and_a_later_track_wins_over_an_earlier_one()
    {
        Assert.NotNull(graphic.SetAnimation(0, "wave", loop: false));
        host.RunFrames(2);                       // half-way: the root has turned 45 degrees, carrying the arm
        var c = HandCentre();
        Assert.Equal(100f * MathF.Cos(MathF.PI / 4), c.X, 2);
        Assert.Equal(100f * MathF.Sin(MathF.PI / 4), c.Y, 2);

        graphic.SetAnimation(1, "lift", loop: true);
        // By now "wave" has reached 90 degrees, which alone would put the hand near (-20, 100).
        // The result (100, 20) therefore needs track 1's rotation key to replace track 0's, not
        // add to it.
        host.RunFrames(2);                       // track 1 keys the root's rotation to 0 and lifts the arm 20 px
        c = HandCentre();
        Assert.Equal(new Vector2(100, 20), new Vector2(MathF.Round(c.X, 2), MathF.Round(c.Y, 2)));
        // Half-way through the fade alpha is 255 × 0.5 = 127.5, so the tolerance of 1 accepts
        // either rounding.
        Assert.Equal(128, graphic.Mesh.Vertices[0].color.a, 1f);
    }

    [Fact]
    public void A_slot_can_lose_its_attachment_and_unknown_names_play_nothing()
    {
        Assert.Null(graphic.SetAnimation(0, "missing", loop: true));
        graphic.SetAnimation(0, "hide", loop: false);
        // Four frames reach the full second. The slot must stay empty after its key at 0.5 s, and
        // the finished track must still be there to ask.
        host.RunFrames(4);
        graphic.Rebuild(1f);
        Assert.Equal(0, graphic.Mesh.currentVertCount);
        Assert.True(graphic.AnimationState!.Tracks[0]!.isComplete);
    }

    [Fact]
    public void A_bad_description_is_a_format_error_naming_the_fault()
    {
        var bad = Json.Replace("\"parent\": \"root\"", "\"parent\": \"nobody\"");
        // This lookup returns a texture for whatever path it gets, which leaves the unknown parent
        // bone as the fault to report.
        var e = Assert.Throws<InvalidDataException>(() => SkeletonCodec.Decode("hero", Encoding.UTF8.GetBytes(bad), _ => new Texture(40, 20)));
        Assert.Contains("parent", e.Message);
    }
}
