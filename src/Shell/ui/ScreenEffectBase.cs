using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// On a camera: what the camera draws is passed through <see cref="effectmat"/> on its way to the screen (the
/// frame is the material's first texture); without a material the frame goes through unchanged. Main thread.
/// </summary>
public class ScreenEffectBase : Behaviour
{
    public Material? effectmat;

    private Material? applied;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    protected override void OnDisable()
    {
        if (GetComponent<Camera>() is { } camera && ReferenceEquals(camera.postProcess, applied)) camera.postProcess = null;
        applied = null;
    }

    private void Apply()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        // Another material set on the camera meanwhile is left alone unless this component set the last one.
        if (camera.postProcess is not null && !ReferenceEquals(camera.postProcess, applied)) return;
        camera.postProcess = effectmat is { IsDestroyed: false } m ? m : null;
        applied = camera.postProcess;
    }
}
