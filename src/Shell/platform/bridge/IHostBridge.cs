/// <summary>
/// The host application's native side: classes found by name whose static methods take strings, ints and flags.
/// Main thread only.
/// </summary>
public interface IHostBridge
{
    /// <summary>Opens a handle to the class; throws <see cref="HostBridgeException"/> when the host has no such class.</summary>
    IHostClass OpenClass(string className);
}

/// <summary>An open handle to one host class; disposing it releases the handle.</summary>
public interface IHostClass : IDisposable
{
    string ClassName { get; }

    /// <summary>
    /// Calls a static method with arguments in order (string, int or bool each) and returns its result
    /// (null for methods without one). A missing method or a failure inside the host throws <see cref="HostBridgeException"/>.
    /// </summary>
    object? CallStatic(string methodName, params object?[] args);
}

/// <summary>A host call failed: class or method missing, or the host method itself threw.</summary>
public sealed class HostBridgeException(string message, Exception? inner = null) : Exception(message, inner);
