namespace Engine.Rendering.Models;

/// <summary>The enabled components of one kind in one game loop, in the order they were enabled.</summary>
internal class RendererRegistry<T> where T : class
{
    public List<T> Enabled { get; } = new();

    public void Add(T r) { if (!Enabled.Contains(r)) Enabled.Add(r); }
    public void Remove(T r) => Enabled.Remove(r);
}
