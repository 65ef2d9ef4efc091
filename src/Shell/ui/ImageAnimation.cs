using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.UI;
using Engine.UI.Events;

/// <summary>
/// A picture that steps through an array of sprites at <see cref="Framerate"/> frames a second of unscaled time,
/// forward or (negative rate) backward, looping or once (a one-shot hides its node on the last frame). It draws
/// like a simple image and answers layout questions with the shown sprite's size. Main thread.
/// </summary>
public sealed partial class ImageAnimation : Graphic, ICanvasRaycastFilter
{
    private const float DefaultPixelsPerUnit = 100f;

    public Sprite[]? sprites;
    public float mIndex;
    public int framerate;
    public bool m_isLoop = true;
    public Sprite? m_Sprite;
    public bool m_PreserveAspect;
    public float m_EventAlphaThreshold = 1f;
    public float mUpdate;

    public Sprite[]? Sprites { get => sprites; set => sprites = value; }
    public float index { get => mIndex; set => mIndex = value; }
    public int Framerate { get => framerate; set => framerate = value; }
    public bool IsLoop { get => m_isLoop; set => m_isLoop = value; }

    /// <summary>The frame on show; setting it rebuilds the graphic.</summary>
    public Sprite? sprite
    {
        get => m_Sprite;
        set { if (SetClass(ref m_Sprite, value)) SetAllDirty(); }
    }

    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set { if (SetStruct(ref m_PreserveAspect, value)) SetVerticesDirty(); }
    }

    /// <summary>Minimum alpha a touched pixel needs to take the hit; 1 or more hits the whole rectangle.</summary>
    public float eventAlphaThreshold { get => m_EventAlphaThreshold; set => m_EventAlphaThreshold = value; }

    public override Texture? mainTexture => m_Sprite?.texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit => (m_Sprite?.pixelsPerUnit ?? DefaultPixelsPerUnit) / DefaultPixelsPerUnit;

    public bool hasBorder => m_Sprite is not null && m_Sprite.border != Vector4.Zero;

    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => m_Sprite is null ? 0 : m_Sprite.rect.width / pixelsPerUnit;
    public float preferredHeight => m_Sprite is null ? 0 : m_Sprite.rect.height / pixelsPerUnit;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => mIndex = 0;

    protected override void Update()
    {
        if (framerate == 0) return;
        float now = Engine.Timing.Time.unscaledTime;
        if (!(now > mUpdate)) return;
        int n = sprites?.Length ?? 0;
        float position = n <= 0 ? 0 : Wrap(mIndex + (framerate > 0 ? 1 : -1), n);
        mIndex = position;
        mUpdate = now + MathF.Abs(1f / framerate);
        if (n <= 0) return; // nothing new to show
        m_Sprite = sprites![(int)MathF.Floor(position)];
        SetAllDirty();
        if (!m_isLoop && position == n - 1) node.SetActive(false);
    }

    public override void SetNativeSize()
    {
        if (m_Sprite is null) return;
        var rect = rectTransform;
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = new Vector2(m_Sprite.rect.width, m_Sprite.rect.height) / pixelsPerUnit;
        SetAllDirty();
    }

    protected override void AddMeshInputs(ref HashCode inputs)
    {
        inputs.Add(m_Sprite);
        inputs.Add(m_PreserveAspect);
    }

    /// <summary>Assigns and reports whether the colour changed.</summary>
    public static bool SetColor(ref Color current, Color value)
    {
        if (current == value) return false;
        current = value;
        return true;
    }

    public static bool SetStruct<T>(ref T current, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(current, value)) return false;
        current = value;
        return true;
    }

    public static bool SetClass<T>(ref T? current, T? value) where T : class
    {
        if (ReferenceEquals(current, value)) return false;
        current = value;
        return true;
    }

    public void setColor(Color value) => color = value;

    /// <summary><paramref name="val"/> wrapped into [0, max); 0 when max is below 1.</summary>
    public static float RepeatIndex(float val, float max) => max < 1 ? 0 : Wrap(val, max);

    private static float Wrap(float val, float max)
    {
        while (val < 0) val += max;
        while (val >= max) val -= max;
        return val;
    }

    /// <summary>Borders scaled down on an axis where together they are wider than the rectangle.</summary>
    public Vector4 GetAdjustedBorders(Vector4 border, Rect rect)
    {
        for (int axis = 0; axis <= 1; axis++)
        {
            float size = axis == 0 ? rect.width : rect.height;
            float sum = axis == 0 ? border.X + border.Z : border.Y + border.W;
            if (sum == 0 || size >= sum) continue;
            float k = size / sum;
            if (axis == 0) { border.X *= k; border.Z *= k; }
            else { border.Y *= k; border.W *= k; }
        }
        return border;
    }
}
