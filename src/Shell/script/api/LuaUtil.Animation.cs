using Engine.Animation;
using Engine.Assets;
using Engine.Scene;

// The node's state-machine animator and its clip animation.
public static partial class LuaUtil
{
    /// <summary>Whether the current state of the first layer is called <paramref name="aniname"/> (plain or layer-qualified).</summary>
    public static bool IsPlayingAnimator(Node? temobj, string aniname) =>
        Own<Animator>(temobj) is { layerCount: > 0 } a && a.GetCurrentAnimatorStateInfo(0).IsName(aniname ?? "");

    /// <summary><paramref name="playani"/> non-zero sets the trigger, 0 resets it.</summary>
    public static void SetStrTrigger(Node? temobj, string strname, int playani) =>
        With<Animator>(temobj, a => { if (playani != 0) a.SetTrigger(strname ?? ""); else a.ResetTrigger(strname ?? ""); });

    public static void SetIntTrigger(Node? temobj, int iname, int playani) =>
        With<Animator>(temobj, a => { if (playani != 0) a.SetTrigger(iname); else a.ResetTrigger(iname); });

    public static void SetStrInteger(Node? temobj, string strname, int palyani) => With<Animator>(temobj, a => a.SetInteger(strname ?? "", palyani));
    public static void SetIInteger(Node? temobj, int iname, int palyani) => With<Animator>(temobj, a => a.SetInteger(iname, palyani));

    /// <summary>Seconds of the controller's first clip named exactly <paramref name="aniname"/>; 0 if none.</summary>
    public static float GetAnimatorLength(Node? temobj, string aniname)
    {
        var clips = Own<Animator>(temobj)?.runtimeAnimatorController?.animationClips;
        if (clips is null) return 0f;
        foreach (var c in clips) if (c.name == aniname) return c.motion?.length ?? c.length;
        return 0f;
    }

    /// <summary>The controller's clip names in order, joined by ","; "" without an animator or controller.</summary>
    public static string GetAnimatorNames(Node? temobj) =>
        Own<Animator>(temobj)?.runtimeAnimatorController is { } c ? string.Join(",", c.animationClips.Select(x => x.name)) : "";

    public static void SetAnimatorSpeed(Node? temobj, float speed) => With<Animator>(temobj, a => a.speed = speed);
    public static float GetAnimatorSpeed(Node? temobj) => Own<Animator>(temobj)?.speed ?? 0f;

    public static void SetAllAnimatorSpeed(Node? temobj, float speed)
    {
        foreach (var a in AllInSubtree<Animator>(temobj)) a.speed = speed;
    }

    /// <summary>Plays the state on the first layer that has it, from normalised time <paramref name="time"/>.</summary>
    public static void PlayAnimatorAtPoint(Node? temobj, string aniname, float time) => With<Animator>(temobj, a => a.Play(aniname ?? "", -1, time));

    /// <summary>Culling: 0 always animate, 1 off-screen updates the state only, 2 off-screen stops.</summary>
    public static void SetAnimatorPlayMode(Node? temobj, int mode)
    {
        if (!Enum.IsDefined((AnimatorCullingMode)mode)) return;
        With<Animator>(temobj, a => a.cullingMode = (AnimatorCullingMode)mode);
    }

    /// <summary>Replaces the controller with the bundle asset when it is one (or a kind of one); otherwise leaves it.</summary>
    public static void SetAnimatorController(Node? temobj, string abName, string assetName)
    {
        if (Own<Animator>(temobj) is not { } a) return;
        if (BundleAsset<AnimatorController>(abName, assetName) is { } c) a.runtimeAnimatorController = c;
    }

    public static void PlayAnimation(Node? temobj, string aniname) => With<ClipAnimation>(temobj, c => c.Play(aniname ?? ""));

    /// <summary>Enables or disables the node's clip animation; with <paramref name="applychild"/> every one in the subtree.</summary>
    public static void SetPlayAutoAnimation(Node? temobj, bool bauto, bool applychild)
    {
        if (applychild)
            foreach (var c in AllInSubtree<ClipAnimation>(temobj)) c.enabled = bauto;
        else With<ClipAnimation>(temobj, c => c.enabled = bauto);
    }
}

public static partial class LuaUtil
{
    /// <summary>On track <paramref name="index"/> of the node's skeleton graphic, plays <paramref name="name"/>
    /// in place of what the track played; nothing for an empty name.</summary>
    public static void PlaySkeletonAni(Node? temobj, int index, string name, bool loop)
    {
        if (string.IsNullOrEmpty(name)) return;
        With<Engine.UI.SkeletonGraphic>(temobj, s => s.SetAnimation(index, name, loop));
    }
}

// Particle systems and trails of a subtree.
public static partial class LuaUtil
{
    public static void SetAllParticleSpeed(Node? temobj, float speed)
    {
        foreach (var p in AllInSubtree<Engine.Particles.ParticleSystem>(temobj)) p.simulationSpeed = speed;
    }

    public static void SetAllParticleDuration(Node? temobj, float time)
    {
        foreach (var p in AllInSubtree<Engine.Particles.ParticleSystem>(temobj)) p.duration = time;
    }

    /// <summary>Plays (true) or stops (false) every particle system of the subtree.</summary>
    public static void PlayAllParticles(Node? temobj, bool bplay)
    {
        foreach (var p in AllInSubtree<Engine.Particles.ParticleSystem>(temobj))
            if (bplay) p.Play(withChildren: false); else p.Stop(withChildren: false);
    }

    /// <summary>The node's own system scales with its whole hierarchy; with <paramref name="applychild"/> every one below too.</summary>
    public static void SetParticleHierarchy(Node? temobj, bool applychild)
    {
        if (applychild)
            foreach (var p in AllInSubtree<Engine.Particles.ParticleSystem>(temobj)) p.scalingMode = Engine.Particles.ParticleScalingMode.Hierarchy;
        else With<Engine.Particles.ParticleSystem>(temobj, p => p.scalingMode = Engine.Particles.ParticleScalingMode.Hierarchy);
    }

    public static void ClearParticles(Node? temobj)
    {
        foreach (var p in AllInSubtree<Engine.Particles.ParticleSystem>(temobj)) p.Clear(withChildren: false);
    }

    public static void ClearAllTrailPoints(Node? temobj)
    {
        foreach (var t in AllInSubtree<Engine.Particles.TrailRenderer>(temobj)) t.Clear();
    }
}
