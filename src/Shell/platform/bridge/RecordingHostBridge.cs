/// <summary>One call that reached the host: class, static method and arguments in order.</summary>
public sealed record HostCall(string ClassName, string MethodName, object?[] Args)
{
    public override string ToString() => $"{ClassName}.{MethodName}({string.Join(", ", Args)})";
}

/// <summary>
/// A host for tests: every class exists unless listed as missing, every call is kept, results and failures are
/// chosen per method, and any answer message can be sent back. Main thread only.
/// </summary>
public sealed class RecordingHostBridge : IHostBridge
{
    public List<HostCall> Calls { get; } = new();

    /// <summary>Class names for which <see cref="OpenClass"/> fails, as for a class the host lacks.</summary>
    public HashSet<string> MissingClasses { get; } = new();

    /// <summary>Methods that fail inside the host (after being recorded).</summary>
    public HashSet<string> FailingMethods { get; } = new();

    /// <summary>What a method returns; methods not listed return null.</summary>
    public Dictionary<string, object?> Results { get; } = new();

    public int OpenedHandles { get; private set; }
    public int ReleasedHandles { get; private set; }

    public IEnumerable<HostCall> CallsTo(string methodName) => Calls.Where(c => c.MethodName == methodName);

    public IHostClass OpenClass(string className)
    {
        if (MissingClasses.Contains(className)) throw new HostBridgeException($"Host class '{className}' not found");
        OpenedHandles++;
        return new Handle(this, className);
    }

    /// <summary>Answers as the host would: the message reaches the named node in a later frame.</summary>
    public void SendAnswer(string nodeName, string methodName, string? payload = null) =>
        HostMessenger.Send(nodeName, methodName, payload);

    private sealed class Handle(RecordingHostBridge owner, string className) : IHostClass
    {
        private bool released;

        public string ClassName => className;

        public object? CallStatic(string methodName, params object?[] args)
        {
            ObjectDisposedException.ThrowIf(released, this);
            owner.Calls.Add(new HostCall(className, methodName, args ?? [null]));
            if (owner.FailingMethods.Contains(methodName))
                throw new HostBridgeException($"{className}.{methodName} failed: host exception");
            return owner.Results.GetValueOrDefault(methodName);
        }

        public void Dispose()
        {
            if (released) return;
            released = true;
            owner.ReleasedHandles++;
        }
    }
}
