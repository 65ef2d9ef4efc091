using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

/// <summary>A test on a headless 1280 × 720 screen, torn down after it.</summary>
public abstract class RenderingTest : IDisposable
{
    internal UIScene scene { get; } = new(1280, 720);

    public virtual void Dispose() => scene.Dispose();
}
