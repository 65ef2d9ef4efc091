using System.Collections;
using System.Numerics;
using Engine.Device;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Scene;
using Engine.UI;
using Time = Engine.Timing.Time;

/// <summary>
/// On a UI root: picks the design width for the screen's shape, gives the root's canvas scaler that reference
/// resolution and insets the listed panels from the left and right edges on elongated screens. It checks at
/// start, a moment after the application pauses or resumes, and a moment after the screen changes size (a
/// desktop window being resized). Main thread.
/// </summary>
public sealed class ScreenAdaptation : Behaviour
{
    /// <summary>The inset in design units on screens wider than the base design.</summary>
    public const int adaptdis1 = 50;

    public const int BaseDesignWidth = 1280;
    public const int DesignHeight = 720;

    /// <summary>How long the screen size is left to settle before it is checked, in unscaled seconds.</summary>
    public const float SettleSeconds = 0.1f;

    /// <summary>Offsets every <see cref="IgnoreAdaptation"/> gives its node; the last root to apply an area sets them.</summary>
    public static Vector2 childOffsetMin = Vector2.Zero;
    public static Vector2 childOffsetMax = Vector2.One;

    /// <summary>The panels that receive the inset.</summary>
    public UIRect?[] vScalePanel = [];

    /// <summary>The design area applied last.</summary>
    [Engine.Templates.NotSerialized]
    public Rect lastRect;

    private (int w, int h) seenScreen;

    /// <summary>1420 for screens longer than about 2:1, 1380 a little short of that, otherwise 1280.</summary>
    public static int DesignWidthFor(int width, int height)
    {
        float r = (float)Math.Min(width, height) / Math.Max(width, height);
        double ratio = r;
        if (ratio < 0.507) return 1420;
        if (ratio < 0.5217) return 1380;
        return BaseDesignWidth;
    }

    /// <summary>The design area for the current screen, published to the scripts' conversions first.</summary>
    public Rect GetDesignRatio()
    {
        CUtil.designWidth = DesignWidthFor(Screen.width, Screen.height);
        CUtil.designHeight = DesignHeight;
        return new Rect(0, 0, CUtil.designWidth, CUtil.designHeight);
    }

    public void ApplyDesignRatio(Rect area)
    {
        lastRect = area;
        float ix = area.width - BaseDesignWidth > 0 ? adaptdis1 : 0;
        float iy = area.height - DesignHeight > 0 ? adaptdis1 : 0;
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.referenceResolution = new Vector2(area.width, area.height);
        childOffsetMin = new Vector2(-ix, -iy);
        childOffsetMax = new Vector2(ix, iy);
        foreach (var panel in vScalePanel)
        {
            if (!EngineObject.IsValid(panel)) continue;
            panel!.offsetMin = new Vector2(ix, iy);
            panel.offsetMax = new Vector2(-ix, -iy);
        }
        // Hidden ones too, so they are right when shown.
        foreach (var ignore in node.GetComponentsInChildren<IgnoreAdaptation>(includeInactive: true))
            if (ignore.enabled) ignore.ResetCanvas();
    }

    /// <summary>Applies the current design area unless it is the one applied last.</summary>
    public void CheckDesignRatio()
    {
        var area = GetDesignRatio();
        if (!area.Equals(lastRect)) ApplyDesignRatio(area);
    }

    /// <summary>Waits for the screen size to settle, then checks.</summary>
    public IEnumerator DelayCheckDesignRatio()
    {
        float due = Time.unscaledTime + SettleSeconds;
        yield return new WaitUntil(() => Time.unscaledTime >= due);
        CheckDesignRatio();
    }

    protected override void Start()
    {
        seenScreen = (Screen.width, Screen.height);
        CheckDesignRatio();
    }

    protected override void Update()
    {
        if (seenScreen == (Screen.width, Screen.height)) return;
        seenScreen = (Screen.width, Screen.height);
        StartRoutine(DelayCheckDesignRatio());
    }

    protected override void OnApplicationPause(bool paused) => StartRoutine(DelayCheckDesignRatio());

    /// <summary>Back to the offsets before any root applied an area.</summary>
    internal static void ResetShared() => (childOffsetMin, childOffsetMax) = (Vector2.Zero, Vector2.One);
}
