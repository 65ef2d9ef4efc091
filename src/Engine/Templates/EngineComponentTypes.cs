using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Engine.Templates;

/// <summary>The engine's component types, known to templates by name without a search.</summary>
internal static class EngineComponentTypes
{
    public static readonly Type[] All =
    [
        typeof(AudioSource), typeof(Camera), typeof(SpriteRenderer), typeof(VideoPlayer),
        typeof(Button), typeof(Canvas), typeof(CanvasGroup), typeof(CanvasScaler), typeof(Image), typeof(RawImage),
        typeof(Text), typeof(UIRect),
    ];
}
