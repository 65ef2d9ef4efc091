using System.Collections;
using System.Numerics;
using Engine.Routines;
using Engine.Templates;
using Engine.UI;
using Engine.UI.Layout;

/// <summary>
/// The bubble around a chat message: sized to its text plus the inner margins of the bubble's vertical layout
/// group, no wider than <see cref="maxWidth"/> of text (a longer message wraps and the bubble's content-size
/// fitter grows it down), re-fitted every fixed step while <see cref="updateAdaptive"/> is set. Main thread.
/// </summary>
public sealed class ChatImage : Image
{
    public bool updateAdaptive;
    public Text? text;
    public float maxWidth = 300f;
    public ChatManager? chatMgr;
    [NotSerialized]
    public bool updateAdaptivebool;
    [NotSerialized]
    public ContentSizeFitter? sizeFitter;
    [NotSerialized]
    public VerticalLayoutGroup? vertical;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (text is not { IsDestroyed: false }) return;
        sizeFitter = GetComponent<ContentSizeFitter>();
        vertical = GetComponent<VerticalLayoutGroup>();
        AdaptiveTextImage();
        updateAdaptivebool = updateAdaptive;
        if (updateAdaptivebool) StartRoutine(UpdateAdaptiveTextImage());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        updateAdaptivebool = false;
    }

    /// <summary>One fitting pass of the bubble around its text.</summary>
    public void AdaptiveTextImage()
    {
        if (text is not { IsDestroyed: false } label) return;
        var bubble = rectTransform;
        float pl = vertical?.paddingLeft ?? 0, pr = vertical?.paddingRight ?? 0, pt = vertical?.paddingTop ?? 0, pb = vertical?.paddingBottom ?? 0;
        if (label.preferredWidth > maxWidth)
        {
            // Wrapped at the widest width; the fitter takes the wrapped text's height.
            bubble.sizeDelta = new Vector2(maxWidth + pl + pr, 0);
            Fit(FitMode.Unconstrained, FitMode.PreferredSize);
        }
        else
        {
            // The size the text asks for, so a bubble also grows when its text gains a line.
            float width = label.preferredWidth, height = label.preferredHeight;
            bubble.sizeDelta = new Vector2(width + pl + pr, height + pt + pb);
            Fit(FitMode.PreferredSize, FitMode.Unconstrained);
            label.rectTransform.sizeDelta = new Vector2(bubble.sizeDelta.X, height + 10);
        }
    }

    private void Fit(FitMode horizontal, FitMode verticalFit)
    {
        if (sizeFitter is not { IsDestroyed: false } fitter) return;
        fitter.horizontalFit = horizontal;
        fitter.verticalFit = verticalFit;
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
