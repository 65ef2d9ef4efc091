using System.Collections;
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scene;
using Engine.UI;
using Orv.Tools;

/// <summary>Puts pictures into picture widgets: a sprite or texture asset, or a picture fetched from a URL. Main thread.</summary>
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

    /// <summary>Applies a sprite or a whole texture to the picture widget of <paramref name="tobj"/>; 1 when applied, else 0.</summary>
    public static int LoadLocalSprite(Node? tobj, Asset? asset)
    {
        if (!EngineObject.IsValid(tobj) || asset is null) return 0;
        switch (asset)
        {
            case Sprite sprite:
                if (tobj!.GetComponent<Image>() is { } image) image.sprite = sprite;
                else if (tobj.GetComponent<RawImage>() is { } raw) raw.texture = sprite.texture;
                else return 0;
                return 1;
            case Texture texture:
                if (tobj!.GetComponent<Image>() is { } picture) picture.sprite = WholeTexture(texture);
                else if (tobj.GetComponent<RawImage>() is { } raw) raw.texture = texture;
                else return 0;
                return 1;
            default:
                return 0;
        }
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
