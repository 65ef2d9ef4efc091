using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Orv.Tools;

/// <summary>
/// Chainable tweens of its own node for scripts: <see cref="Play"/> opens a keyed sequence, the DO operations
/// append to it (or run alone before any Play), the Set and On operations adjust it. Every chainable call
/// returns the component. Main thread.
/// </summary>
public sealed partial class TweenEx : Behaviour
{
    public Dictionary<int, Sequence> seqDict = new();
    public Sequence? curSeq;

    public TweenEx Play(int key)
    {
        Stop(key);
        var s = Tweens.Sequence();
        s.SetTarget(node);
        seqDict[key] = s;
        curSeq = s;
        return this;
    }

    public void Stop(int key)
    {
        if (seqDict.TryGetValue(key, out var s) && s.isActive) s.Kill();
    }

    public void StopAll()
    {
        foreach (var s in seqDict.Values) if (s.isActive) s.Kill();
        seqDict.Clear();
        curSeq = null;
    }

    protected override void OnDestroy() => StopAll();

    public void SetTween(Tween? temp) { if (temp is not null) curSeq?.Append(temp); }

    public void SetSequence(Sequence? temp)
    {
        if (temp is null || curSeq is null) return;
        curSeq.Append(temp);
        curSeq = temp;
    }

    public TweenEx SetLoops(int count, int type) => Adjust(s => s.SetLoops(count, (LoopType)type));
    public TweenEx SetUpdate(bool b) => Adjust(s => s.SetUpdate(b));
    public TweenEx SetEase(int ease) => Adjust(s => s.SetEase((Ease)ease));
    public TweenEx SetRelative() => Adjust(s => s.SetRelative());
    public TweenEx SetAutoKill(bool b) => Adjust(s => s.SetAutoKill(b));
    public TweenEx SetDelay(float time) => Adjust(s => s.SetDelay(time));
    public TweenEx OnStepComplete(CallbackVoid? cb) => Adjust(s => s.OnStepComplete(cb is null ? null : () => cb()));
    public TweenEx OnComplete(CallbackVoid? cb) => Adjust(s => s.OnComplete(cb is null ? null : () => cb()));
    public TweenEx OnUpdate(CallbackVoid? cb) => Adjust(s => s.OnUpdate(cb is null ? null : () => cb()));

    /// <summary>Completes at once, without callbacks, every tween of the node's transform.</summary>
    public TweenEx DOComplete()
    {
        Tweens.Complete(node, withCallbacks: false);
        return this;
    }

    private TweenEx Adjust(Action<Sequence> change)
    {
        if (curSeq is not null) change(curSeq);
        return this;
    }

    /// <summary>Appends <paramref name="t"/> to the open sequence; without one it runs on its own.</summary>
    private TweenEx Add(Tween? t)
    {
        if (t is not null) curSeq?.Append(t);
        return this;
    }
}
