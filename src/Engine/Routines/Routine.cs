using System.Collections;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>
/// A resumable sequence of steps run on the main thread, owned by the behaviour that started it.
/// Yields: null (next frame), <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedStep"/>,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// another <see cref="Routine"/>, a nested <see cref="IEnumerator"/>, an <see cref="AsyncOperation"/>.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? wait;
    private float dueTime;
    private int waitFrame;

    internal Routine(Behaviour owner, IEnumerator body, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
        stack.Push(body);
    }

    public Behaviour Owner { get; }
    public string? MethodName { get; }
    public bool IsDone { get; private set; }
    internal int FinishedFrame { get; private set; } = int.MaxValue;

    internal enum Stage { FixedStep, Frame, EndOfFrame }

    /// <summary>Whether the routine is waiting for <paramref name="stage"/> and may resume now.</summary>
    internal bool IsDueAt(Stage stage, float time, float realTime, int frame)
    {
        if (IsDone) return false;
        switch (wait)
        {
            case WaitForEndOfFrame: return stage == Stage.EndOfFrame;
            case WaitForFixedStep: return stage == Stage.FixedStep;
            case null: return stage == Stage.Frame && frame > waitFrame;
            case WaitForSeconds: return stage == Stage.Frame && time >= dueTime;
            case WaitForSecondsRealtime: return stage == Stage.Frame && realTime >= dueTime;
            case WaitUntil w: return stage == Stage.Frame && SafeCondition(w);
            case Routine other: return stage == Stage.Frame && other.IsDone && frame > other.FinishedFrame;
            case AsyncOperation op: return stage == Stage.Frame && op.isDone;
            default: return stage == Stage.Frame && frame > waitFrame;
        }
    }

    private bool SafeCondition(WaitUntil w)
    {
        try { return w.Condition(); }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    /// <summary>Runs steps until the routine yields a wait or ends.</summary>
    internal void Step(float time, float realTime, int frame)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            // The step may have stopped its own routine (a timer cancelling itself).
            if (IsDone) return;
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Complete(frame);
                    return;
                }
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            wait = current;
            waitFrame = frame;
            dueTime = current switch
            {
                WaitForSeconds s => time + s.Seconds,
                WaitForSecondsRealtime r => realTime + r.Seconds,
                _ => 0,
            };
            return;
        }
    }

    private void Fail(Exception e)
    {
        Log.Exception(e, $"Routine {MethodName ?? "(anonymous)"} of {Owner.GetType().Name} on '{SafeName()}' failed");
        Complete(Hosting.GameLoop.Current.Clock.frameCount);
    }

    private string SafeName() => Owner.Attached ? Owner.node.name : "";

    internal void Stop() => Complete(Hosting.GameLoop.Current.Clock.frameCount);

    private void Complete(int frame)
    {
        if (IsDone) return;
        IsDone = true;
        FinishedFrame = frame;
        // A routine stopped midway disposes its sequences, so their finally blocks release what they hold.
        while (stack.Count > 0)
        {
            if (stack.Pop() is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Exception(e, $"Stopping routine {MethodName ?? "(anonymous)"}"); }
            }
        }
        wait = null;
    }
}
