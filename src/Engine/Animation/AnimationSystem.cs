using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// Advances the enabled animators and clip animations of one game loop in the frame's animation stage (after
/// the behaviours' update), honouring each animator's culling mode. Main thread.
/// </summary>
internal sealed class AnimationSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<ClipAnimation> clips = new();

    private AnimationSystem(GameLoop loop) => loop.AnimationStage += () => Update(loop.Clock.deltaTime);

    public static AnimationSystem Current => LoopLocal<AnimationSystem>.Of(GameLoop.Current, l => new AnimationSystem(l));

    public void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    public void Remove(Animator a) => animators.Remove(a);
    public void Add(ClipAnimation a) { if (!clips.Contains(a)) clips.Add(a); }
    public void Remove(ClipAnimation a) => clips.Remove(a);

    private void Update(float delta)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try
            {
                if (a.cullingMode == AnimatorCullingMode.AlwaysAnimate || IsOnScreen(a.node)) a.Step(delta);
                else if (a.cullingMode == AnimatorCullingMode.CullUpdateTransforms) a.Step(delta, write: false);
            }
            catch (Exception e) { Report(a, e); }
        }
        for (int i = 0; i < clips.Count; i++)
        {
            try { clips[i].Step(delta); }
            catch (Exception e) { Report(clips[i], e); }
        }
    }

    private readonly HashSet<Scene.Component> reported = new();

    // A failing animation is logged once and the frame goes on.
    private void Report(Scene.Component c, Exception e)
    {
        if (reported.Add(c)) Logging.Log.Exception(e, $"ANIMATION: '{c.node.name}' could not animate");
    }

    /// <summary>Whether something under the node is drawn: an enabled UI graphic, or an enabled sprite on a
    /// layer that an enabled camera sees.</summary>
    internal static bool IsOnScreen(Scene.Node node)
    {
        if (!node.activeInHierarchy) return false;
        foreach (var g in node.GetComponentsInChildren<Graphic>())
            if (g.isActiveAndEnabled) return true;
        var cameras = Camera.allCameras;
        foreach (var s in node.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!s.isActiveAndEnabled) continue;
            foreach (var c in cameras) if (c.Sees(s.node.layer)) return true;
        }
        return false;
    }
}
