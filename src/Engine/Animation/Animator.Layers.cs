using Engine.Assets;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>A state being played: its clip bound to this animator's properties and its time in seconds.</summary>
    private sealed class StatePlay(AnimatorState state, BoundClip? clip, float time)
    {
        public readonly AnimatorState state = state;
        /// <summary>Bound when first sampled, so that nodes built after the state was entered are found.</summary>
        public BoundClip? clip = clip;
        public float time = time;
        public float previousTime = time;

        public float length => Length(state);
        public bool loop => state.clip?.isLooping ?? false;
        public float normalizedTime => length > 0f ? time / length : 1f;

        public AnimatorStateInfo Info(string layer) => new(state.name, layer, normalizedTime, length, state.speed, loop);

        public void Advance(float delta)
        {
            previousTime = time;
            time += delta * state.speed;
        }

        /// <summary>The time inside the clip: looping states wrap, others hold their last frame.</summary>
        public float ClipTime => clip is null ? 0f : clip.clip.LocalTime(time, loop);
    }

    private sealed class LayerRuntime(AnimatorLayer def, float weight)
    {
        public readonly AnimatorLayer def = def;
        public float weight = weight;
        public StatePlay current = null!;
        public StatePlay? next;
        public float fadeElapsed, fadeDuration;

        public void Enter(AnimatorState s, BoundClip? clip, float time) => current = new StatePlay(s, clip, time);

        public void StartTransition(AnimatorState to, BoundClip? clip, float seconds)
        {
            if (!float.IsFinite(seconds) || seconds <= 0f)
            {
                Enter(to, clip, 0f);
                next = null;
                return;
            }
            next = new StatePlay(to, clip, 0f);
            fadeElapsed = 0f;
            fadeDuration = seconds;
        }

        /// <summary>How far the cross-fade has gone, 0 to 1.</summary>
        public float fade => next is null ? 0f : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
    }

    /// <summary>Advances the state machines by <paramref name="delta"/> seconds; <paramref name="write"/> also
    /// samples the clips into the animated properties.</summary>
    public void Step(float delta, bool write = true)
    {
        if (controller is null || !float.IsFinite(delta)) return;
        float d = delta * (float.IsFinite(speed) ? speed : 0f);
        foreach (var l in layers) StepLayer(l, d);
        if (write) Sample();
    }

    private void StepLayer(LayerRuntime l, float delta)
    {
        if (l.current is null) return;
        l.current.Advance(delta);
        Fire(l.current);
        if (l.next is { } n)
        {
            n.Advance(delta);
            Fire(n);
            l.fadeElapsed += Math.Abs(delta);
            if (l.fadeElapsed >= l.fadeDuration)
            {
                l.current = n;
                l.next = null;
            }
            return;
        }
        if (Choose(l) is { } chosen) Take(l, chosen);
    }

    // Apart from the step, which runs every frame: the lookup's closure is made only when a transition fires.
    private void Take(LayerRuntime l, AnimatorTransition chosen)
    {
        Consume(chosen);
        var to = l.def.states.First(s => s.name == chosen.to);
        float seconds = chosen.fixedDuration ? chosen.duration : chosen.duration * l.current!.length;
        l.StartTransition(to, null, seconds);
    }

    /// <summary>The first transition that may fire now: those from any state first, then the current state's.</summary>
    private AnimatorTransition? Choose(LayerRuntime l)
    {
        var current = l.current;
        AnimatorTransition? fromState = null;
        // Indexed walks: the lists' interface would box an enumerator for every layer every frame.
        var transitions = l.def.transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.from is null)
            {
                if (t.to != current.state.name && Ready(t, current)) return t;
            }
            else if (fromState is null && t.from == current.state.name && Ready(t, current)) fromState = t;
        }
        return fromState;
    }

    private bool Ready(AnimatorTransition t, StatePlay s)
    {
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        if (t.hasExitTime && !PassedExit(s, t.exitTime)) return false;
        for (int i = 0; i < t.conditions.Count; i++)
            if (!Holds(t.conditions[i])) return false;
        return true;
    }

    /// <summary>A looping state passes an exit time below 1 once per loop; otherwise once its time is reached.</summary>
    private static bool PassedExit(StatePlay s, float exitTime)
    {
        float length = s.length;
        if (length <= 0f) return true;
        float now = s.time / length, before = s.previousTime / length;
        if (!s.loop || exitTime >= 1f) return now >= exitTime;
        return MathF.Floor(now - exitTime) > MathF.Floor(before - exitTime) || before == 0f && exitTime == 0f;
    }
}
