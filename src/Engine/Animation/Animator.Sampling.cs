/*
 * Turns the playing states into property values and event messages. During a step, Fire sends the
 * events passed by each playing state; Sample then binds clips to slots, sizes the buffers, starts
 * from the defaults, blends layer after layer and hands the result to the table once. The buffers
 * are indexed by slot and reused between samples. Accumulate collects one layer's weighted sums,
 * and the generation stamps tell which of them belong to the layer in hand.
 */
using Engine.Assets;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>A clip's curves turned into slots of this animator's property table (-1: nothing to write).</summary>
    private sealed class BoundClip(AnimationClip clip, int[] floatSlots, int[] objectSlots)
    {
        public readonly AnimationClip clip = clip;
        /// <summary>
        /// Runs parallel to the clip's floatCurves: index i here is the slot of curve i there.
        /// </summary>
        public readonly int[] floatSlots = floatSlots;
        public readonly int[] objectSlots = objectSlots;
    }

    /// <summary>
    /// Slot numbers held by bound clips index this table, so they are meaningless against another
    /// one.
    /// </summary>
    private PropertyTable table = new();
    private readonly Dictionary<AnimationClip, BoundClip> bound = new();
    private float[] values = [], layerSum = [], layerWeight = [];
    private bool[] written = [];
    /// <summary>
    /// Equal to generation: the slot has sums for the current layer. Equal to -generation: those
    /// sums are already blended in.
    /// </summary>
    private int[] stamp = [];
    private int generation;
    private object?[] objects = [];
    /// <summary>
    /// Kept apart from the values because null is a legitimate key, different from a slot no clip
    /// wrote.
    /// </summary>
    private bool[] objectsWritten = [];

    /// <summary>The number of properties this animator writes.</summary>
    public int animatedPropertyCount => table.FloatCount + table.ObjectCount;

    private BoundClip? Bind(AnimatorClip? clip)
    {
        if (clip?.motion is not { } motion) return null;
        if (bound.TryGetValue(motion, out var b)) return b;
        // Targets are resolved against the node once; a -1 is cached too and is not looked up
        // again while this entry stays.
        var floats = motion.floatCurves.Select(c => table.FloatSlot(node, c.target)).ToArray();
        var objs = motion.objectCurves.Select(c => table.ObjectSlot(node, c.target)).ToArray();
        b = new BoundClip(motion, floats, objs);
        bound[motion] = b;
        return b;
    }

    private void Grow()
    {
        int n = table.FloatCount;
        // The float buffers grow together, so one length speaks for them. New stamps are 0, which
        // no layer's generation matches since it is raised before use.
        if (values.Length < n)
        {
            Array.Resize(ref values, n);
            Array.Resize(ref layerSum, n);
            Array.Resize(ref layerWeight, n);
            Array.Resize(ref written, n);
            Array.Resize(ref stamp, n);
        }
        if (objects.Length < table.ObjectCount)
        {
            Array.Resize(ref objects, table.ObjectCount);
            Array.Resize(ref objectsWritten, table.ObjectCount);
        }
    }

    /// <summary>Blends the layers' clips into the properties: each layer over the ones below by its weight, a
    /// cross-fade between its two states by the fade; a property a clip does not key keeps the value below.</summary>
    private void Sample()
    {
        // Binding can add slots, so it comes before the buffers are sized.
        foreach (var l in layers)
        {
            // A state entered by a transition in this step has no clip yet, because Fire ran
            // before the transition was chosen.
            if (l.current is { } c) c.clip ??= Bind(c.state.clip);
            if (l.next is { } x) x.clip ??= Bind(x.state.clip);
        }
        Grow();
        int n = table.FloatCount;
        // Starting from the defaults keeps one frame's blend from feeding into the next.
        for (int i = 0; i < n; i++) { values[i] = table.Default(i); written[i] = false; }
        for (int i = 0; i < table.ObjectCount; i++) objectsWritten[i] = false;

        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            // The bottom layer counts in full, whatever its weight says.
            float w = li == 0 ? 1f : l.weight;
            if (w <= 0f || l.current is null) continue;
            // A new number makes the previous layer's sums stale without clearing them.
            generation++;
            float fade = l.fade;
            Accumulate(l.current, 1f - fade);
            if (l.next is { } next) Accumulate(next, fade);
            for (int k = 0; k < 2; k++)
            {
                var play = k == 0 ? l.current : l.next;
                if (play?.clip is not { } c) continue;
                foreach (int slot in c.floatSlots)
                {
                    if (slot < 0 || stamp[slot] != generation) continue;
                    // A slot keyed by both states turns up twice in these passes; the mark keeps
                    // it from being blended twice.
                    stamp[slot] = -generation;
                    // Weight the states did not supply goes to the value below. With 2 below, a
                    // key of 10 only in the current state, and fade 0.25: 7.5 + 0.25 * 2 = 8. A
                    // layer weight of 0.5 then gives 2 + (8 - 2) * 0.5 = 5.
                    float v = layerSum[slot] + (1f - layerWeight[slot]) * values[slot];
                    values[slot] += (v - values[slot]) * w;
                    written[slot] = true;
                }
            }
            // References cannot blend: the state that counts more in the fade sets them.
            var leading = fade >= 0.5f && l.next is not null ? l.next : l.current;
            if (leading.clip is { } lc)
                for (int i = 0; i < lc.objectSlots.Length; i++)
                {
                    int slot = lc.objectSlots[i];
                    if (slot < 0) continue;
                    // A higher layer with any weight above zero replaces the object outright.
                    objects[slot] = lc.clip.objectCurves[i].Evaluate(leading.ClipTime);
                    objectsWritten[slot] = true;
                }
        }
        table.Apply(values, written, objects, objectsWritten);
    }

    private void Accumulate(StatePlay play, float weight)
    {
        // A state without a clip adds no weight, so its share of the fade falls to the layers
        // below.
        if (play.clip is not { } c) return;
        float t = play.ClipTime;
        var curves = c.clip.floatCurves;
        for (int i = 0; i < c.floatSlots.Length; i++)
        {
            int slot = c.floatSlots[i];
            if (slot < 0) continue;
            if (stamp[slot] != generation)
            {
                stamp[slot] = generation;
                layerSum[slot] = 0f;
                layerWeight[slot] = 0f;
            }
            layerSum[slot] += curves[i].curve.Evaluate(t) * weight;
            layerWeight[slot] += weight;
        }
    }

    /// <summary>Calls the events of the clip that the last step passed, as messages to the node's components.</summary>
    private void Fire(StatePlay play)
    {
        // Fire also runs on steps that do not write, so it cannot rely on Sample having bound the
        // clip.
        play.clip ??= Bind(play.state.clip);
        if (play.clip is not { } c || c.clip.events.Count == 0 || play.time == play.previousTime) return;
        float length = c.clip.length;
        float from = play.previousTime, to = play.time;
        // Playing backwards sends no events.
        if (to < from) return;
        foreach (var e in c.clip.events)
        {
            if (!play.loop)
            {
                // The start is excluded and the end included, so an event on the border of two
                // steps fires once. An event at 0 would never qualify, hence the exception for a
                // step starting at 0.
                if (e.time > from && e.time <= to || from == 0f && e.time == 0f) node.SendMessage(e.function, e.argument);
                continue;
            }
            if (length <= 0f) continue;
            // Each loop passes the event once.
            double first = Math.Ceiling((from - e.time) / length);
            // Play time is not wrapped here, so a long step can pass an event several times. With
            // length 2, an event at 0.5 and a step from 1.9 to 4.6, k starts at 1 and the event
            // fires for 2.5 and 4.5.
            for (double k = first; e.time + k * length <= to; k++)
                if (e.time + k * length > from || from == 0f && k == 0) node.SendMessage(e.function, e.argument);
        }
    }
}
