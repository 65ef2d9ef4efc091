/*
 * Plays one clip at a time by sampling its curves at an advancing time and pushing the results
 * through a PropertyTable. Play ends in Begin, which sets the clip, resets the time and writes the
 * first pose at once; each later Step moves the time on and writes again, until a clip that does
 * not loop has run out. The value and flag arrays are indexed by the table's slot numbers, not by
 * curve number, and are reused between writes.
 */
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Plays named clips on its node, one at a time, without a state machine; with <see cref="playAutomatically"/>
/// the default clip starts when the component does. A clip that does not loop stops on its last frame.
/// Main thread.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    public List<AnimationClip> clips = new();
    /// <summary>The default clip.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;

    private readonly PropertyTable table = new();
    /// <summary>
    /// Slot numbers per clip, in the order of its curves, resolved on the clip's first write and
    /// reused afterwards; -1 marks a curve that found no target.
    /// </summary>
    private readonly Dictionary<AnimationClip, (int[] floats, int[] objects)> bound = new();
    private AnimationClip? playing;
    private float time;
    private float[] values = [];
    private bool[] written = [];
    private object?[] objects = [];
    private bool[] objectsWritten = [];

    public bool isPlaying => playing is not null;
    public string playingName => playing?.name ?? "";

    public void AddClip(AnimationClip c) { if (!clips.Contains(c)) clips.Add(c); }

    public AnimationClip? GetClip(string name) => clips.Find(c => c.name == name) ?? (clip?.name == name ? clip : null);

    /// <summary>Plays the clip called <paramref name="name"/> from its start; false when there is none.</summary>
    public bool Play(string name)
    {
        var c = GetClip(name);
        if (c is null) return false;
        Begin(c);
        return true;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        Begin(clip);
        return true;
    }

    public void Stop() => playing = null;

    protected override void OnEnable() => AnimationSystem.Current.Add(this);
    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    protected override void Start()
    {
        if (playAutomatically) Play();
    }

    private void Begin(AnimationClip c)
    {
        playing = c;
        time = 0f;
        Write();
    }

    internal void Step(float delta)
    {
        if (playing is null || !float.IsFinite(delta)) return;
        time += delta;
        Write();
        // Tested after Write, so the step that passes the end still puts out a pose: with length
        // 2, time 1.9 and delta 0.2, the pose for time 2.1 is written and only then does playing
        // end.
        if (!playing.isLooping && playing.wrapMode != ClipWrapMode.ClampForever && time >= playing.length) playing = null;
    }

    private void Write()
    {
        var c = playing!;
        if (!bound.TryGetValue(c, out var slots))
        {
            slots = (c.floatCurves.Select(f => table.FloatSlot(node, f.target)).ToArray(),
                     c.objectCurves.Select(o => table.ObjectSlot(node, o.target)).ToArray());
            bound[c] = slots;
        }
        // Binding another clip can add slots to the table, and Apply reads a flag for every slot,
        // so the arrays must be at least as long as its counts.
        if (values.Length < table.FloatCount) { Array.Resize(ref values, table.FloatCount); Array.Resize(ref written, table.FloatCount); }
        if (objects.Length < table.ObjectCount) { Array.Resize(ref objects, table.ObjectCount); Array.Resize(ref objectsWritten, table.ObjectCount); }
        // Slots bound by clips played earlier live in the same arrays; without clearing the flags
        // their old values would be written again.
        Array.Clear(written);
        Array.Clear(objectsWritten);
        float t = c.LocalTime(time, c.isLooping);
        for (int i = 0; i < slots.floats.Length; i++)
        {
            int s = slots.floats[i];
            if (s < 0) continue;
            values[s] = c.floatCurves[i].curve.Evaluate(t);
            written[s] = true;
        }
        for (int i = 0; i < slots.objects.Length; i++)
        {
            int s = slots.objects[i];
            if (s < 0) continue;
            objects[s] = c.objectCurves[i].Evaluate(t);
            objectsWritten[s] = true;
        }
        table.Apply(values, written, objects, objectsWritten);
    }
}
