/*
 * Moves the content each frame and keeps the scroll bars in step. While no drag is active, each
 * axis either springs back from past an edge or glides on with fading velocity; during a drag the
 * velocity is measured instead, ready for the release. Last, position and bounds are compared with
 * those of the previous frame, and only a difference updates the bars and raises the event.
 */
using System.Numerics;
using Engine.Timing;

namespace Engine.UI;

public sealed partial class ScrollView
{
    protected override void LateUpdate()
    {
        if (content is not { IsDestroyed: false } c) return;
        float dt = Time.unscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = c.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float speed = At(v, axis);
                float p = At(position, axis);
                if (movementType == MovementType.Elastic && At(offset, axis) != 0)
                {
                    p = SmoothDamp(p, p + At(offset, axis), ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 is 135 after one second, however many frames that
                    // took.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                position = Set(position, axis, p);
                v = Set(v, axis, speed);
            }
            velocity = v;
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - c.anchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            // Needs previousPosition from the last frame, so it must run before that is
            // overwritten below. The blend evens out jerky input: a 0.02 s frame takes 20% of the
            // new speed, one of 0.1 s or longer takes it whole.
            var now = (c.anchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, now, Math.Min(1f, dt * 10));
        }
        if (c.anchoredPosition != previousPosition || !viewBounds.Equals(previousViewBounds) || !contentBounds.Equals(previousContentBounds))
        {
            UpdateScrollbars(CalculateOffset(Vector2.Zero));
            onValueChanged.Invoke(normalizedPosition);
            // Read after the listeners ran, so a move one of them made through normalizedPosition
            // raises no second event next frame.
            previousPosition = c.anchoredPosition;
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
        }
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalScrollbar is { IsDestroyed: false } h) Link(h, 0, offset.X);
        if (verticalScrollbar is { IsDestroyed: false } v) Link(v, 1, offset.Y);
    }

    private void Link(Scrollbar bar, int axis, float offset)
    {
        float contentSize = Size(contentBounds, axis);
        // The handle shrinks while content is past an edge: view 200 and content 800 give 0.25,
        // and 40 past the edge gives 0.2.
        bar.size = contentSize > 0 ? Math.Clamp((Size(viewBounds, axis) - MathF.Abs(offset)) / contentSize, 0f, 1f) : 1f;
        // Without notification, as the bar's event would call SetNormalized, which zeroes the
        // velocity.
        bar.SetValueWithoutNotify(Normalized(axis));
    }

    // A critically damped spring toward target; it never overshoots.
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // True when output has reached or passed the target from the side current was on; it then
        // rests there.
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = 0;
        }
        return output;
    }
}
