using Engine.Scene;

namespace Engine.Assets;

/// <summary>A loaded asset. Destroying it releases what a backend made from it.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>What a renderer or audio backend made from this asset (a GPU texture, a sound), released on destroy.</summary>
    public IDisposable? BackendHandle { get; set; }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        BackendHandle?.Dispose();
        BackendHandle = null;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }
}

/// <summary>Text or raw bytes.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string name, byte[] bytes) { this.name = name; this.bytes = bytes; }

    public byte[] bytes { get; }
    public string text => System.Text.Encoding.UTF8.GetString(bytes);
}
