/*
 * Builds tweens that read and write one property of a widget, renderer or material through a pair
 * of lambdas. Each method hands the pair to Tweens.To, which adds the tween to the current loop's
 * engine, and then passes the tween with its component to NodeTweens.Target. The getter runs when
 * the tween starts, not when the method is called, so a change made in between moves the starting
 * point.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of widgets and renderers, targeted at the component. Main thread.</summary>
public static class UITweens
{
    public static Tweener<Vector2> DOAnchorPos(this UIRect r, Vector2 end, float duration, bool snapping = false) =>
        NodeTweens.Target(Tweens.To(() => r.anchoredPosition, v => r.anchoredPosition = v, end, duration), r, snapping);

    public static Tweener<Vector2> DOSizeDelta(this UIRect r, Vector2 end, float duration, bool snapping = false) =>
        NodeTweens.Target(Tweens.To(() => r.sizeDelta, v => r.sizeDelta = v, end, duration), r, snapping);

    /// <summary>
    /// Writes all four channels on each update, so a DOFade running on the same graphic competes
    /// with it for alpha.
    /// </summary>
    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) =>
        NodeTweens.Target(Tweens.To(() => g.color, v => g.color = v, end, duration), g, false);

    /// <summary>
    /// Reads the colour afresh on each update and replaces only its alpha, so red, green and blue
    /// set elsewhere during the fade are kept.
    /// </summary>
    public static Tweener<float> DOFade(this Graphic g, float alpha, float duration) =>
        NodeTweens.Target(Tweens.To(() => g.color.a, v => { var c = g.color; c.a = v; g.color = c; }, alpha, duration), g, false);

    /// <summary>
    /// Leaves the graphics' own colours alone: CanvasDrawer multiplies group alphas down the tree,
    /// so 0.5 above 0.4 draws at 0.2.
    /// </summary>
    public static Tweener<float> DOFade(this CanvasGroup group, float alpha, float duration) =>
        NodeTweens.Target(Tweens.To(() => group.alpha, v => group.alpha = v, alpha, duration), group, false);

    public static Tweener<Color> DOColor(this SpriteRenderer s, Color end, float duration) =>
        NodeTweens.Target(Tweens.To(() => s.color, v => s.color = v, end, duration), s, false);

    public static Tweener<float> DOFade(this SpriteRenderer s, float alpha, float duration) =>
        NodeTweens.Target(Tweens.To(() => s.color.a, v => { var c = s.color; c.a = v; s.color = c; }, alpha, duration), s, false);

    /// <summary>Fades the alpha of the colour property <paramref name="key"/> of a material.</summary>
    public static Tweener<float> DOFade(this Engine.Assets.Material m, float alpha, float duration, string key = "_Color") =>
        NodeTweens.Target(Tweens.To(() => m.GetColor(key).a, v => { var c = m.GetColor(key); c.a = v; m.SetColor(key, c); }, alpha, duration), m, false);

    /// <summary>Types <paramref name="end"/> into the label over <paramref name="duration"/> seconds.</summary>
    public static Tweener<string> DOText(this Text t, string end, float duration, bool richText = true) =>
        NodeTweens.Target(Tweens.To(() => t.text, v => t.text = v, end, duration, richText), t, false);
}
