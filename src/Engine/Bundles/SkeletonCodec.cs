/*
 * Turns a JSON skeleton into a SkeletonData, checking names and ranges so that a bad entry throws
 * while loading, not while animating. Decode reads in dependency order (texture, bones,
 * attachments, slots, animations), because each step looks things up in what earlier steps built.
 * Bone and slot names become list indices on the way, and animations are keyed by those indices.
 * ReadAnimation gets its timelines from Numbers and Attachments, which sort keys by time; Last
 * depends on that order when a default duration is needed.
 */
using System.Numerics;
using Engine.Animation.Skeletons;
using Engine.Assets;
using Engine.Json;
using Engine.Mathematics;

namespace Engine.Bundles;

/// <summary>
/// A skeleton is a JSON description over a texture of the same bundle:
/// <code>
/// {"texture": "pics/hero.png",
///  "bones": [{"name": "root"}, {"name": "arm", "parent": "root", "x": 10, "y": 0, "rotation": 0, "scaleX": 1, "scaleY": 1}],
///  "attachments": {"hand": {"rect": [0, 0, 32, 32], "x": 0, "y": 0, "rotation": 0, "width": 32, "height": 32}},
///  "slots": [{"name": "hand", "bone": "arm", "attachment": "hand", "color": [1, 1, 1, 1]}],
///  "animations": {"wave": {"duration": 1,
///     "bones": {"arm": {"rotate": [[0, 0], [0.5, 45], [1, 0]], "translate": [[0, 0, 0]], "scale": [[0, 1, 1]]}},
///     "slots": {"hand": {"attachment": [[0, "hand"], [0.5, null]], "color": [[0, 1, 1, 1, 1], [1, 1, 1, 1, 0]]}}}}}
/// </code>
/// Bones list parents first; positions are pixels, angles degrees. Keys are [time, values…]; translations and
/// rotations add to the setup pose, scales multiply it. Rectangles are texture pixels from the lower-left corner.
/// </summary>
public static class SkeletonCodec
{
    public static SkeletonData Decode(string name, byte[] json, Func<string, Asset> resolve)
    {
        var f = JsonFields.Parse(json, $"Skeleton '{name}'");
        // Resolved before the rest because the attachment rectangles are checked against its width
        // and height.
        var texture = AssetCodec.Expect<Texture>(resolve, f.String("texture"), name);

        var bones = new List<SkeletonBone>();
        // By name: a search of the list for every bone is quadratic, and a file may list a great many.
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var b in f.Objects("bones"))
        {
            string boneName = b.String("name");
            // -1 marks a bone without a parent; several bones may have none.
            int parent = -1;
            // The map holds only the bones read so far, so a bone that names itself or a later one
            // is refused. A parent's index is therefore lower than its child's, which rules out
            // cycles and lets one forward pass over the list meet parents first.
            if (b.Has("parent") && !boneIndex.TryGetValue(b.String("parent"), out parent))
                throw b.Wrong("parent", "the name of a bone listed before it");
            // bones.Count is the index this bone is about to get, so the entry must be made before
            // the Add below. A second bone of the same name is refused, since parents, slots and
            // animations find bones by name.
            if (!boneIndex.TryAdd(boneName, bones.Count)) throw b.Wrong("name", "a name no other bone has");
            bones.Add(new SkeletonBone(boneName, parent, new BonePose
            {
                x = b.Float("x", 0f), y = b.Float("y", 0f), rotation = b.Float("rotation", 0f),
                scaleX = b.Float("scaleX", 1f), scaleY = b.Float("scaleY", 1f),
            }));
        }
        if (bones.Count == 0) throw f.Wrong("bones", "a list of at least one bone");

        var attachments = new Dictionary<string, RegionAttachment>();
        foreach (var (key, value) in f.Members("attachments"))
        {
            if (!value.IsObject) throw f.Wrong($"attachments.{key}", "an object");
            var a = new JsonFields(value, $"Skeleton '{name}', attachment '{key}'");
            var r = a.Floats("rect", 4, 4) ?? throw a.Wrong("rect", "[x, y, width, height]");
            // A rectangle may touch the texture's edge: in a texture 64 wide, x 32 with width 32
            // gives 64 and passes, while x 33 gives 65 and throws.
            if (r[2] <= 0 || r[3] <= 0 || r[0] < 0 || r[1] < 0 || r[0] + r[2] > texture.width || r[1] + r[3] > texture.height)
                throw a.Wrong("rect", $"inside the {texture.width}x{texture.height} texture with a positive size");
            // Without "width" and "height" the region takes the size of its rectangle, so [0, 0,
            // 32, 32] gives 32 by 32.
            attachments[key] = new RegionAttachment(key, new Rect(r[0], r[1], r[2], r[3]), new Vector2(a.Float("x", 0f), a.Float("y", 0f)),
                a.Float("rotation", 0f), new Vector2(a.Float("width", r[2]), a.Float("height", r[3])));
        }

        var slots = new List<SkeletonSlot>();
        var slotIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in f.Objects("slots"))
        {
            if (!boneIndex.TryGetValue(s.String("bone"), out int bone)) throw s.Wrong("bone", "the name of one of the bones");
            string? attachment = s.Has("attachment") ? s.String("attachment") : null;
            if (attachment is not null && !attachments.ContainsKey(attachment)) throw s.Wrong("attachment", "the name of one of the attachments");
            // A slot without a colour is opaque white; one that is given needs all four channels,
            // alpha included.
            var c = s.Floats("color", 4, 4) ?? [1, 1, 1, 1];
            // A repeated slot name keeps its first index: both slots enter the list, but
            // animations reach the first one.
            slotIndex.TryAdd(s.String("name"), slots.Count);
            slots.Add(new SkeletonSlot(s.String("name"), bone, attachment, new Color(c[0], c[1], c[2], c[3])));
        }

        var animations = new Dictionary<string, SkeletonAnimation>();
        foreach (var (key, value) in f.Members("animations"))
        {
            if (!value.IsObject) throw f.Wrong($"animations.{key}", "an object");
            animations[key] = ReadAnimation(key, new JsonFields(value, $"Skeleton '{name}', animation '{key}'"), boneIndex, slotIndex, attachments);
        }
        return new SkeletonData(name, texture, bones, slots, attachments, animations);
    }

    /// <summary>
    /// Builds one animation from its JSON object. Bones and slots it doesn't mention get no entry
    /// in the dictionaries, and a channel missing from a mentioned one is a null timeline.
    /// </summary>
    private static SkeletonAnimation ReadAnimation(string name, JsonFields a, Dictionary<string, int> boneIndex, Dictionary<string, int> slotIndex,
        Dictionary<string, RegionAttachment> attachments)
    {
        var boneLines = new Dictionary<int, BoneTimelines>();
        foreach (var (boneName, value) in a.Members("bones"))
        {
            if (!boneIndex.TryGetValue(boneName, out int bone) || !value.IsObject) throw a.Wrong($"bones.{boneName}", "the timelines of one of the bones");
            var t = new JsonFields(value, $"animation '{name}', bone '{boneName}'");
            // Rotation blends the plain numbers and does not take the shorter way round: from 350
            // to 10, halfway is 350 + (10 - 350) * 0.5 = 180, not 0.
            boneLines[bone] = new BoneTimelines(
                Numbers(t, "translate", 2, v => new Vector2(v[0], v[1]), Vector2.Lerp),
                Numbers(t, "rotate", 1, v => v[0], (x, y, k) => x + (y - x) * k),
                Numbers(t, "scale", 2, v => new Vector2(v[0], v[1]), Vector2.Lerp));
        }
        var slotLines = new Dictionary<int, SlotTimelines>();
        foreach (var (slotName, value) in a.Members("slots"))
        {
            if (!slotIndex.TryGetValue(slotName, out int slot) || !value.IsObject) throw a.Wrong($"slots.{slotName}", "the timelines of one of the slots");
            var t = new JsonFields(value, $"animation '{name}', slot '{slotName}'");
            slotLines[slot] = new SlotTimelines(Attachments(t, attachments), Numbers(t, "color", 4, v => new Color(v[0], v[1], v[2], v[3]), Color.Lerp));
        }
        // The latest key time over all timelines is the duration when the file gives none:
        // rotation ending at 1 and an attachment switch at 0.5 make 1. A "duration" in the file
        // wins, even if it is shorter.
        float longest = 0f;
        foreach (var b in boneLines.Values) longest = Math.Max(longest, Math.Max(Last(b.translate), Math.Max(Last(b.rotate), Last(b.scale))));
        foreach (var s in slotLines.Values) longest = Math.Max(longest, Math.Max(Last(s.attachment), Last(s.color)));
        return new SkeletonAnimation(name, a.Float("duration", longest), boneLines, slotLines);
    }

    /// <summary>
    /// Reads the last key as the latest, which holds because both readers sort by time. A missing
    /// timeline counts as 0 and so never lengthens the animation.
    /// </summary>
    private static float Last<T>(Timeline<T>? t) => t is null || t.keys.Count == 0 ? 0f : t.keys[^1].time;

    /// <summary>
    /// Reads keys of one time followed by a fixed count of values. With two values, [0.5, 10, 20]
    /// becomes time 0.5 and make([10, 20]). An absent channel gives null, but an empty list throws,
    /// so a timeline returned here has at least one key.
    /// </summary>
    private static Timeline<T>? Numbers<T>(JsonFields t, string key, int values, Func<float[], T> make, Func<T, T, float, T> lerp)
    {
        var array = t.Node.Get(key);
        if (array is null) return null;
        if (!array.IsArray || array.Count == 0) throw t.Wrong(key, "a list of keys");
        var keys = new List<(float, T)>();
        for (int i = 0; i < array.Count; i++)
        {
            var k = JsonFields.Numbers(array[i], values + 1, values + 1) ?? throw t.Wrong($"{key}[{i}]", $"[time and {values} number(s)]");
            keys.Add((k[0], make(k[1..])));
        }
        // The file may list keys in any order. OrderBy is stable, so keys of equal time stay in
        // file order.
        return new Timeline<T>(keys.OrderBy(k => k.Item1).ToList(), lerp);
    }

    /// <summary>
    /// The counterpart of Numbers for names: a null name is a valid key value, meaning no
    /// attachment from that time on.
    /// </summary>
    private static Timeline<string?>? Attachments(JsonFields t, Dictionary<string, RegionAttachment> attachments)
    {
        var array = t.Node.Get("attachment");
        if (array is null) return null;
        if (!array.IsArray || array.Count == 0) throw t.Wrong("attachment", "a list of keys");
        var keys = new List<(float, string?)>();
        for (int i = 0; i < array.Count; i++)
        {
            var k = array[i];
            // The array and count tests come first so that k[0] and k[1] are read only when they
            // exist. A name must be among the skeleton's attachments, so a misspelt one fails
            // here.
            bool ok = k.IsArray && k.Count == 2 && (k[0].IsInt || k[0].IsLong || k[0].IsDouble)
                && (k[1].IsNone || k[1].IsString && attachments.ContainsKey(k[1].ToString()));
            if (!ok) throw t.Wrong($"attachment[{i}]", "[time, the name of an attachment or null]");
            keys.Add(((float)k[0].AsDouble, k[1].IsString ? k[1].ToString() : null));
        }
        // Attachments switch, they do not blend.
        return new Timeline<string?>(keys.OrderBy(k => k.Item1).ToList(), (a, b, w) => w >= 1f ? b : a);
    }
}
