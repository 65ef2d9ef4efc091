using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>
/// Finds what is under a screen point and delivers pointer events for the touches of each frame (the mouse is
/// touch 0 on a desktop): down, up, click, enter, exit, begin drag, drag, end drag and scroll. Screen points are
/// pixels with the origin at the bottom-left. Main thread; events are delivered in the pointer-events stage.
/// </summary>
public sealed partial class EventSystem
{
    private readonly UIRuntime ui;
    private readonly InputSystem input;
    private readonly Dictionary<int, PointerEventData> pointers = new();

    internal EventSystem(UIRuntime ui, InputSystem input)
    {
        this.ui = ui;
        this.input = input;
    }

    /// <summary>The event system of the running game loop.</summary>
    public static EventSystem current => UIRuntime.Current.Events;

    /// <summary>How far (pixels) a pointer moves before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    // What a raycast works with, kept from one to the next (a drag raycasts every frame); a raycast started from
    // inside one, by a filter, gets its own.
    private sealed class RaycastScratch
    {
        public readonly CanvasPasses Passes = new();
        public readonly List<Graphic> Graphics = new();
        public readonly HashSet<Graphic> Seen = new();
    }

    private readonly RaycastScratch scratch = new();
    private bool raycasting;

    /// <summary>Every raycast-target graphic under the point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        if (raycasting) return Raycast(screenPoint, new RaycastScratch());
        raycasting = true;
        try { return Raycast(screenPoint, scratch); }
        finally { raycasting = false; }
    }

    private List<RaycastResult> Raycast(Vector2 screenPoint, RaycastScratch work)
    {
        var results = new List<RaycastResult>();
        var seen = work.Seen;
        seen.Clear();
        var passes = work.Passes.Fill(ui.Canvases);
        for (int i = passes.Count - 1; i >= 0; i--)
        {
            var (camera, canvases) = passes[i];
            if (camera is not null && !camera.pixelRect.Contains(screenPoint)) continue;
            for (int j = canvases.Count - 1; j >= 0; j--)
            {
                var graphics = work.Graphics;
                graphics.Clear();
                CanvasDrawer.CollectGraphics(canvases[j], graphics);
                for (int k = graphics.Count - 1; k >= 0; k--)
                {
                    var g = graphics[k];
                    if (!g.raycastTarget || seen.Contains(g) || !CanvasGroup.Effective(g.node).blocksRaycasts) continue;
                    if (!CanvasDrawer.ScreenQuad(g, camera).Contains(screenPoint) || !PassesFilters(g.node, screenPoint, camera)) continue;
                    seen.Add(g);
                    results.Add(new RaycastResult(g.node, g, canvases[j], screenPoint, results.Count));
                }
            }
        }
        return results;
    }

    /// <summary>Whether every raycast filter on the node and above it lets the point through.</summary>
    private static bool PassesFilters(Node node, Vector2 screenPoint, Rendering.Camera? camera)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is ICanvasRaycastFilter f && c is not Behaviour { isActiveAndEnabled: false } && !c.IsDestroyed
                    && !f.IsRaycastLocationValid(screenPoint, camera)) return false;
            }
        }
        return true;
    }

    /// <summary>Whether any raycast-target graphic is under the point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;

    /// <summary>Whether the touch with that id is down over a raycast-target graphic.</summary>
    public bool IsPointerOverUI(int pointerId) =>
        input.Touches.Any(t => t.fingerId == pointerId && IsPointerOverUI(t.position));

    internal void Process()
    {
        foreach (var touch in input.Touches) Process(touch);
        if (input.ScrollDelta != Vector2.Zero) Scroll(input.PointerPosition, input.ScrollDelta);
        UpdateSelected();
    }

    private void Process(Touch touch)
    {
        if (!pointers.TryGetValue(touch.fingerId, out var data)) pointers[touch.fingerId] = data = new PointerEventData(touch.fingerId);
        var hits = RaycastAll(touch.position);
        data.position = touch.position;
        data.delta = touch.deltaPosition;
        data.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        var hit = hits.Count > 0 ? hits[0].gameObject : null;

        switch (touch.phase)
        {
            case TouchPhase.Began:
                Hover(data, hit);
                SelectOnPress(hit);
                Press(data, hit);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Hover(data, hit);
                Move(data);
                break;
            default:
                Release(data, hit, touch.phase == TouchPhase.Ended);
                Hover(data, null);
                pointers.Remove(touch.fingerId);
                break;
        }
    }

    private static void Press(PointerEventData data, Node? hit)
    {
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        data.eligibleForClick = true;
        data.dragging = false;
        data.rawPointerPress = hit;
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, data, (h, d) => h.OnPointerDown(d));
        data.pointerPress = pressed ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Move(PointerEventData data)
    {
        if (data.pointerDrag is null) return;
        if (!data.dragging && Vector2.Distance(data.position, data.pressPosition) >= pixelDragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(data.pointerDrag, data, (h, d) => h.OnBeginDrag(d));
            data.dragging = true;
            // A drag taken by another node than the pressed one cancels the press: no click follows.
            if (data.pointerPress != data.pointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, data, (h, d) => h.OnPointerUp(d));
                data.pointerPress = null;
                data.eligibleForClick = false;
            }
        }
        if (data.dragging && data.delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(data.pointerDrag, data, (h, d) => h.OnDrag(d));
    }

    private static void Release(PointerEventData data, Node? hit, bool ended)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, data, (h, d) => h.OnPointerUp(d));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (ended && data.eligibleForClick && data.pointerPress is not null && data.pointerPress == clickTarget)
        {
            data.clickCount++;
            ExecuteEvents.Execute<IPointerClickHandler>(clickTarget, data, (h, d) => h.OnPointerClick(d));
        }
        if (data.dragging) ExecuteEvents.Execute<IEndDragHandler>(data.pointerDrag, data, (h, d) => h.OnEndDrag(d));
        data.dragging = false;
        data.pointerPress = null;
        data.pointerDrag = null;
    }

    /// <summary>Sends exit to the nodes the pointer left and enter to those it came over (the hit and its ancestors).</summary>
    private static void Hover(PointerEventData data, Node? hit)
    {
        var now = new List<Node>();
        for (var n = hit; n is not null; n = n.Parent) now.Add(n);
        foreach (var old in data.Hovered.Where(n => !now.Contains(n)).ToArray())
            ExecuteEvents.Execute<IPointerExitHandler>(old, data, (h, d) => h.OnPointerExit(d));
        foreach (var entered in now.Where(n => !data.Hovered.Contains(n)).Reverse().ToArray())
            ExecuteEvents.Execute<IPointerEnterHandler>(entered, data, (h, d) => h.OnPointerEnter(d));
        data.Hovered.Clear();
        data.Hovered.AddRange(now);
        data.pointerEnter = hit;
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        var hits = RaycastAll(position);
        var data = new PointerEventData(-1) { position = position, scrollDelta = delta, pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default };
        if (hits.Count > 0) ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hits[0].gameObject, data, (h, d) => h.OnScroll(d));
    }
}
