using Engine.Animation;
using Engine.Audio;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Models;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.TextInput;
using Engine.Video;

namespace Engine.Templates;

/// <summary>
/// The engine's component types, known to templates by name without a search. Every concrete one belongs here:
/// a name that is missing sends the first template naming it through every type of the engine's assembly.
/// </summary>
internal static class EngineComponentTypes
{
    public static readonly Type[] All =
    [
        typeof(Animator), typeof(ClipAnimation), typeof(AudioSource), typeof(ParticleSystem), typeof(TrailRenderer),
        typeof(BoxCollider), typeof(PolygonCollider2D), typeof(SphereCollider),
        typeof(Camera), typeof(Light), typeof(MeshRenderer), typeof(ModelInstance), typeof(SkinnedMeshRenderer), typeof(SpriteRenderer),
        typeof(VideoPlayer),
        typeof(Button), typeof(CameraImage), typeof(Canvas), typeof(CanvasGroup), typeof(CanvasScaler), typeof(Dropdown),
        typeof(Image), typeof(Mask), typeof(ParticleGraphic), typeof(RawImage), typeof(RectMask), typeof(Scrollbar),
        typeof(ScrollView), typeof(Selectable), typeof(SkeletonGraphic), typeof(Slider), typeof(Text), typeof(Toggle),
        typeof(ToggleGroup), typeof(UIRect),
        typeof(ContentSizeFitter), typeof(GridLayoutGroup), typeof(HorizontalLayoutGroup), typeof(LayoutElement),
        typeof(VerticalLayoutGroup),
        typeof(InputCaret), typeof(InputField),
    ];
}
