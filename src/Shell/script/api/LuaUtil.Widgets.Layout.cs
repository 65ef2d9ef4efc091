using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Fonts;
using Engine.UI.Layout;

/// <summary>Canvases, layout, masks and the guide mask for scripts.</summary>
public static partial class LuaUtil
{
    /// <summary>The node's group opacity; a group is added when the node has none.</summary>
    public static void SetCanvasGroupAlpha(Node? temobj, float alphavalue) =>
        With(temobj, n => (n.GetComponent<CanvasGroup>() ?? n.AddComponent<CanvasGroup>()).alpha = alphavalue);

    /// <summary>The canvas draws through the camera on <paramref name="camera"/>; nothing unless both exist.</summary>
    public static void SetCanvasCamera(Node? temobj, Node? camera)
    {
        if (Own<Canvas>(temobj) is { } canvas && Own<Camera>(camera) is { } eye) canvas.worldCamera = eye;
    }

    public static void SetMatchWidthOrHeight(Node? temobj, float matchvalue) => With<CanvasScaler>(temobj, s => s.matchWidthOrHeight = matchvalue);

    public static void SetContentSizeFitterEnable(Node? temobj, int _state) => With<ContentSizeFitter>(temobj, f => f.enabled = _state == 1);

    /// <summary>0 unconstrained, 1 minimum size, 2 preferred size; any other value leaves that axis as it is.</summary>
    public static void SetContentSizeFitterFit(Node? temobj, int hor, int ver) => With<ContentSizeFitter>(temobj, f =>
    {
        if (hor is >= 0 and <= 2) f.horizontalFit = (FitMode)hor;
        if (ver is >= 0 and <= 2) f.verticalFit = (FitMode)ver;
    });

    public static void RefreshContentSizeFitterFit(Node? temobj) => With<ContentSizeFitter>(temobj, f =>
    {
        f.SetLayoutHorizontal();
        f.SetLayoutVertical();
    });

    /// <summary>0 upper left … 8 lower right, row by row; other values are ignored.</summary>
    public static void SetGridLayoutAlignment(Node? _go, int _value)
    {
        if (_value is >= 0 and <= 8) With<GridLayoutGroup>(_go, g => g.childAlignment = (TextAnchor)_value);
    }

    /// <summary>The stencil mask, else the clip mask; nothing without either.</summary>
    public static void SetMaskEnable(Node? temobj, bool _bl)
    {
        if (Own<Mask>(temobj) is { } mask) mask.enabled = _bl;
        else if (Own<RectMask>(temobj) is { } clip) clip.enabled = _bl;
    }

    public static void ShowHollowTarget(Node? temobj, Node? objtarget)
    {
        if (Own<HollowOutMask>(temobj) is { } mask && Own<UIRect>(objtarget) is { } target) mask.SetTargetObj(target);
    }

    public static void RefreshHollowView(Node? temobj) => With<HollowOutMask>(temobj, m => m.RefreshView());

    public static void SetHollowStrike(Node? temobj, bool balwaysshow) => With<HollowOutMask>(temobj, m => m.SetStrike(balwaysshow));
}
