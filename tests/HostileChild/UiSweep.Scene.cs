/*
 * Builds the canvas that the sweep runs its cases against. The constructor makes one node per
 * widget through Add, which gives each a UIRect, places it and records it in a shared list. Cases
 * that hit the whole screen go through ForEachRect over that list, while the public properties
 * hand out the components that single cases change. Run constructs the scene and steps two plain
 * frames before Apply puts a value in.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.TextInput;

namespace HostileChild;

public static partial class UiSweep
{
    /// <summary>An overlay canvas with one node per kind of widget in rows; masks, sliders, drop-down lists and layout groups hold children.</summary>
    private sealed class Scene
    {
        /// <summary>
        /// Filled in creation order, parents before their children, and its count also picks the
        /// next node's place. The canvas node is made without Add, so whole-screen cases leave it
        /// alone.
        /// </summary>
        private readonly List<UIRect> rects = new();

        public Scene()
        {
            var canvas = new Node("canvas");
            canvas.AddComponent<Canvas>();
            Scaler = canvas.AddComponent<CanvasScaler>();
            var sprite = new Sprite(new Texture(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f, new Vector4(1, 1, 1, 1));
            var tiny = new Sprite(new Texture(1, 1), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f);
            // Driven by the enum, so a new ImageType gets its own node without an edit here. The
            // fill settings go on every type, not just on a filled one.
            foreach (var type in Enum.GetValues<ImageType>())
            {
                var image = Add(canvas, $"image {type}").AddComponent<Image>();
                (image.sprite, image.type, image.fillMethod, image.fillAmount) = (sprite, type, FillMethod.Radial360, 0.7f);
            }
            var tiled = Add(canvas, "tiled tiny").AddComponent<Image>();
            (tiled.sprite, tiled.type) = (tiny, ImageType.Tiled);
            Add(canvas, "raw").AddComponent<RawImage>();
            Label = Add(canvas, "label").AddComponent<Text>();
            Label.text = "hello";
            var fitter = Add(canvas, "fitted");
            Fitted = fitter.AddComponent<Text>();
            fitter.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            var masked = Add(canvas, "mask");
            masked.AddComponent<Image>();
            masked.AddComponent<Mask>();
            Add(masked, "masked image").AddComponent<Image>();
            var clipped = Add(canvas, "rect mask");
            clipped.AddComponent<RectMask>();
            Add(clipped, "clipped label").AddComponent<Text>().text = "clipped";
            // Left without content on purpose: the "empty scroll view dragged" case changes
            // nothing and relies on this.
            var scroll = Add(canvas, "scroll view");
            scroll.AddComponent<Image>();
            scroll.AddComponent<ScrollView>();
            var slider = Add(canvas, "slider").AddComponent<Slider>();
            slider.fillRect = Add(slider.node, "fill").GetComponent<UIRect>();
            slider.handleRect = Add(slider.node, "handle").GetComponent<UIRect>();
            Add(canvas, "toggle").AddComponent<Toggle>().graphic = Add(canvas, "check").AddComponent<Image>();
            var dropdown = Add(canvas, "dropdown").AddComponent<Dropdown>();
            dropdown.captionText = Add(dropdown.node, "caption").AddComponent<Text>();
            dropdown.AddOptions(["one", "two"]);
            var field = Add(canvas, "input").AddComponent<InputField>();
            field.textComponent = Add(field.node, "field text").AddComponent<Text>();
            Field = field;
            var row = Add(canvas, "row");
            row.AddComponent<HorizontalLayoutGroup>();
            var grid = Add(canvas, "grid");
            grid.AddComponent<GridLayoutGroup>();
            for (int i = 0; i < 3; i++)
            {
                Add(row, $"cell {i}").AddComponent<Image>();
                Add(grid, $"cell {i}").AddComponent<Text>().text = $"{i}";
            }
            var fx = Add(canvas, "particles");
            Particles = fx.AddComponent<ParticleSystem>();
            fx.AddComponent<ParticleGraphic>();
            Trail = Add(canvas, "trail").AddComponent<TrailRenderer>();
        }

        public CanvasScaler Scaler { get; }
        public Text Label { get; }
        public Text Fitted { get; }
        public InputField Field { get; }
        public ParticleSystem Particles { get; }
        public TrailRenderer Trail { get; }

        /// <summary>
        /// List.ForEach throws if the list changes during the walk, so the callback may add
        /// components but must not create nodes through Add.
        /// </summary>
        public void ForEachRect(Action<UIRect> change) => rects.ForEach(change);

        private Node Add(Node parent, string name)
        {
            var node = new Node(name, parent);
            var rect = node.AddComponent<UIRect>();
            rect.sizeDelta = new Vector2(160, 60);
            // Eight nodes to a row, counted before this one is added. With 9 rects present, 9 % 8
            // = 1 and 9 / 8 = 1 give (-350, -220). Children use up places too. The step of 150 is
            // less than the width of 160.
            rect.anchoredPosition = new Vector2(rects.Count % 8 * 150 - 500, rects.Count / 8 * 80 - 300);
            rects.Add(rect);
            return node;
        }
    }
}
