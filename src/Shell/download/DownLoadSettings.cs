using System.Runtime.CompilerServices;

namespace Orv.DownLoad;

/// <summary>
/// Waits and limits of the downloads. The defaults are the shipped values. A value out of range is refused
/// with <see cref="ArgumentOutOfRangeException"/> (a negative wait would block a download thread for ever).
/// Inside a <see cref="Scope"/> the values are the scope's own: what is set there is seen by the code that
/// opened it and the threads it starts, and is gone when it ends, so tests set them without touching each other.
/// </summary>
public static class DownLoadSettings
{
    private sealed record Values(int RetryDelay, int RequestTimeout, int ReadTimeout, float NetworkWatch, long MaxBody);

    private static readonly Values defaults = new(3000, 60000, 60000, 3f, 2L << 30);
    private static Values shared = defaults;
    private static readonly AsyncLocal<StrongBox<Values>?> scoped = new();

    /// <summary>Pause between two attempts of one file; 0 or more.</summary>
    public static int RetryDelayMilliseconds
    {
        get => Current.RetryDelay;
        set => Update(v => v with { RetryDelay = AtLeast(0, value, nameof(RetryDelayMilliseconds)) });
    }

    /// <summary>Longest wait for the answer's headers, connecting included; 1 or more.</summary>
    public static int RequestTimeoutMilliseconds
    {
        get => Current.RequestTimeout;
        set => Update(v => v with { RequestTimeout = AtLeast(1, value, nameof(RequestTimeoutMilliseconds)) });
    }

    /// <summary>Longest wait for one block of the body; 1 or more.</summary>
    public static int ReadTimeoutMilliseconds
    {
        get => Current.ReadTimeout;
        set => Update(v => v with { ReadTimeout = AtLeast(1, value, nameof(ReadTimeoutMilliseconds)) });
    }

    /// <summary>How often the queue reads the device's network reachability; above 0.</summary>
    public static float NetworkWatchSeconds
    {
        get => Current.NetworkWatch;
        set => Update(v => v with
        {
            NetworkWatch = float.IsFinite(value) && value > 0 ? value
                : throw new ArgumentOutOfRangeException(nameof(NetworkWatchSeconds), value, $"expected a number of seconds above 0, got {value}"),
        });
    }

    /// <summary>Most bytes taken from an answer when the queued file gives no size; 1 or more (2 GiB by default).</summary>
    public static long MaxBodyBytes
    {
        get => Current.MaxBody;
        set => Update(v => v with
        {
            MaxBody = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(MaxBodyBytes), value, $"expected 1 or more bytes, got {value}"),
        });
    }

    /// <summary>Bytes read from the answer and written to the temporary file at a time.</summary>
    public const int BlockSize = 0x8000;

    /// <summary>Starts values of the current flow's own, a copy of those in force; disposing ends them.</summary>
    public static IDisposable Scope()
    {
        var outer = scoped.Value;
        scoped.Value = new StrongBox<Values>(Current);
        return new ScopeEnd(outer);
    }

    private static Values Current => scoped.Value?.Value ?? Volatile.Read(ref shared);

    private static void Update(Func<Values, Values> change)
    {
        if (scoped.Value is { } box) box.Value = change(box.Value!);
        else Volatile.Write(ref shared, change(shared));
    }

    private static int AtLeast(int least, int value, string name) =>
        value >= least ? value : throw new ArgumentOutOfRangeException(name, value, $"expected {least} or more milliseconds, got {value}");

    private sealed class ScopeEnd(StrongBox<Values>? outer) : IDisposable
    {
        public void Dispose() => scoped.Value = outer;
    }
}
