using System.Numerics;
using Engine.Mathematics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

/// <summary>
/// Rings that grow from <see cref="initsize"/> to <see cref="exitsize"/> over <see cref="duration"/> while they
/// fade, one after another <see cref="delaytm"/> seconds apart, over and over. Main thread.
/// </summary>
public sealed class LightCircleEffect : Behaviour
{
    public Image?[] vcircleImg = [];
    [NotSerialized]
    public List<float> vtimer = new();
    public float delaytm;
    public float initsize = 1f;
    public float exitsize = 1f;
    public float duration = 1f;
    public float fadeeffect = 1f;
    public float interval = 0.01f;

    public override void Awake()
    {
        vtimer.Clear();
        for (int i = 0; i < vcircleImg.Length; i++)
        {
            if (vcircleImg[i] is { IsDestroyed: false } ring) ring.node.localScale = Vector3.Zero;
            vtimer.Add(-delaytm * i);
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < vcircleImg.Length && i < vtimer.Count; i++) DoOneEffect(i);
    }

    /// <summary>Advances ring <paramref name="idx"/> by one frame.</summary>
    public void DoOneEffect(int idx)
    {
        if (vcircleImg[idx] is not { IsDestroyed: false } ring) return;
        float t = vtimer[idx] += Engine.Timing.Time.deltaTime;
        if (t < 0)
        {
            ring.color = new Color(1, 1, 1, -t / interval);
            return;
        }
        float progress = t / duration;
        ring.node.localScale = Vector3.One * (initsize + (exitsize - initsize) * progress);
        ring.color = new Color(1, 1, 1, fadeeffect > 0 ? fadeeffect * progress : fadeeffect * progress + 1);
        if (t >= duration) vtimer[idx] -= duration + interval;
    }
}
