using System.Collections;
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Orv.Tools;

/// <summary>Puts pictures into picture widgets and sprite renderers: a sprite or texture asset, or a picture fetched from a URL. Main thread.</summary>
public partial class ResManager : Singleton<ResManager>
{
    /// <summary>Fetches the picture on the manager's node and applies it; <paramref name="callback"/> gets 1 when it was applied, else 0.</summary>
    public static void LoadServerSprite(Node? tobj, string? url, CallbackVArg<int>? callback)
    {
        if (mIns is null)
        {
            Engine.Logging.Log.Error("ASSETS: ResManager is not registered; a picture fetch was not started");
            return;
        }
        mIns.StartRoutine(mIns.StartLoadSprite(tobj, url, callback));
    }

    /// <summary>Applies a sprite or a whole texture to the picture widget, raw-picture widget or sprite renderer of <paramref name="tobj"/>; 1 when applied, else 0.</summary>
    public static int LoadLocalSprite(Node? tobj, Asset? asset)
    {
        if (!EngineObject.IsValid(tobj) || asset is null) return 0;
        return asset switch
        {
            Sprite sprite => Apply(tobj!, () => sprite, sprite.texture),
            Texture texture => Apply(tobj!, () => WholeTexture(texture), texture),
            _ => 0,
        };
    }

    // Only the first of the node's picture components gets the picture; a sprite is made only for the one that takes it.
    private static int Apply(Node node, Func<Sprite> sprite, Texture texture)
    {
        if (node.GetComponent<Image>() is { } image) image.sprite = sprite();
        else if (node.GetComponent<RawImage>() is { } raw) raw.texture = texture;
        else if (node.GetComponent<SpriteRenderer>() is { } renderer) renderer.sprite = sprite();
        else return 0;
        return 1;
    }

    // The whole texture, pivot at the lower-left corner.
    private static Sprite WholeTexture(Texture texture) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);

    private IEnumerator StartLoadSprite(Node? tobj, string? url, CallbackVArg<int>? callback)
    {
        int result = 0;
        yield return WWWUtil.GetTexture(url ?? "", texture =>
        {
            if (texture is not null) result = LoadLocalSprite(tobj, texture);
        });
        callback?.Invoke(result);
    }
}
