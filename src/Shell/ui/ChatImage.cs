using Engine.Templates;
using System.Collections;
using System.Numerics;
using Engine.Routines;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// The bubble around a chat message: sized to its text plus the inner margins, no wider than
/// <see cref="maxWidth"/> of text (a longer message wraps and the bubble grows down), re-fitted every fixed step
/// while <see cref="updateAdaptive"/> is set. Sits on the bubble node beside its picture. Main thread.
/// </summary>
public sealed class ChatImage : Behaviour
{
    public bool updateAdaptive;
    public Text? text;
    public float maxWidth = 300f;
    public ChatManager? chatMgr;
    [NotSerialized]
    public bool updateAdaptivebool;
    public int paddingLeft, paddingRight, paddingTop, paddingBottom;

    protected override void OnEnable()
    {
        if (text is not { IsDestroyed: false }) return;
        AdaptiveTextImage();
        updateAdaptivebool = updateAdaptive;
        if (updateAdaptivebool) StartRoutine(UpdateAdaptiveTextImage());
    }

    protected override void OnDisable() => updateAdaptivebool = false;

    /// <summary>One fitting pass of the bubble around its text.</summary>
    public void AdaptiveTextImage()
    {
        if (text is not { IsDestroyed: false } label) return;
        var bubble = GetComponent<UIRect>() ?? node.AddComponent<UIRect>();
        var textRect = label.rectTransform;
        float pl = paddingLeft, pr = paddingRight, pt = paddingTop, pb = paddingBottom;
        if (label.preferredWidth > maxWidth)
        {
            // Wrapped at the widest width; the bubble takes the wrapped text's height.
            textRect.sizeDelta = new Vector2(maxWidth, textRect.sizeDelta.Y);
            float height = label.preferredHeight;
            textRect.sizeDelta = new Vector2(maxWidth, height);
            bubble.sizeDelta = new Vector2(maxWidth + pl + pr, height + pt + pb);
        }
        else
        {
            float width = label.preferredWidth;
            textRect.sizeDelta = new Vector2(width + 1f, textRect.sizeDelta.Y);
            float height = label.preferredHeight;
            bubble.sizeDelta = new Vector2(width + pl + pr, height + pt + pb);
            textRect.sizeDelta = new Vector2(bubble.sizeDelta.X, height + 10);
        }
    }

    /// <summary>Fits again every fixed step until the bubble is disabled.</summary>
    public IEnumerator UpdateAdaptiveTextImage()
    {
        while (updateAdaptivebool)
        {
            yield return WaitForFixedStep.Instance;
            if (!updateAdaptivebool) yield break;
            AdaptiveTextImage();
        }
    }
}
