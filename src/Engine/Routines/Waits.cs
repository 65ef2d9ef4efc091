namespace Engine.Routines;

/// <summary>Yield to resume at the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume after the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Yield to resume once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume in the first frame in which the condition holds (checked each frame, step 7).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Work that finishes later (a bundle read, a web request). Yield it to resume once it is done.
/// Completion is set on the main thread.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    public bool isDone { get; private set; }
    public virtual float progress { get; protected set; }

    /// <summary>Called on the main thread when the operation finishes; at once if it already has.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (isDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done and runs its completion callbacks. Main thread.</summary>
    protected void Finish()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
