using System.Numerics;
using Engine.Scene;

namespace Engine.UI.Events;

/// <summary>A hit of a raycast: the graphic, its node and canvas, topmost first in a result list.</summary>
public readonly record struct RaycastResult(Node gameObject, Graphic graphic, Canvas canvas, Vector2 screenPosition, int depth)
{
    public bool isValid => gameObject is not null && !gameObject.IsDestroyed;
}

/// <summary>
/// One pointer's state while it is down, handed to every handler. Positions are screen pixels with the origin
/// at the bottom-left. Main thread.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    public int pointerId { get; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }
    /// <summary>The node that took the press (its down handler, or else its click handler).</summary>
    public Node? pointerPress { get; internal set; }
    /// <summary>The node under the pointer when it went down.</summary>
    public Node? rawPointerPress { get; internal set; }
    /// <summary>The node that takes the drag.</summary>
    public Node? pointerDrag { get; internal set; }
    public Node? pointerEnter { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>A handler may set this to tell others it dealt with the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal List<Node> Hovered { get; } = new();
}
