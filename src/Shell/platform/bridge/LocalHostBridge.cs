using System.Reflection;

/// <summary>
/// Serves host classes implemented in this process: each class name maps to an object whose public methods
/// stand for the class's static methods. A method is found by name and by the kinds of the arguments given.
/// </summary>
public sealed class LocalHostBridge : IHostBridge
{
    private readonly Dictionary<string, object> classes;

    public LocalHostBridge(IReadOnlyDictionary<string, object> classes) => this.classes = new(classes);

    public IHostClass OpenClass(string className)
    {
        if (className is null || !classes.TryGetValue(className, out var target))
            throw new HostBridgeException($"Host class '{className}' not found");
        return new Handle(className, target);
    }

    private sealed class Handle(string className, object target) : IHostClass
    {
        private bool released;

        public string ClassName => className;

        public object? CallStatic(string methodName, params object?[] args)
        {
            ObjectDisposedException.ThrowIf(released, this);
            args ??= [null];
            var method = Find(methodName, args);
            try { return method.Invoke(target, args); }
            catch (TargetInvocationException e)
            {
                var cause = e.InnerException ?? e;
                throw new HostBridgeException($"{className}.{methodName} failed: {cause.Message}", cause);
            }
        }

        private MethodInfo Find(string methodName, object?[] args)
        {
            var candidates = target.GetType()
                .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == methodName).ToArray();
            var match = candidates.FirstOrDefault(m => Accepts(m.GetParameters(), args));
            if (match is not null) return match;
            string given = string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
            throw new HostBridgeException(candidates.Length == 0
                ? $"Host class '{className}' has no static method '{methodName}'"
                : $"Host class '{className}' has no static method {methodName}({given})");
        }

        // Strings may be null; ints and flags must be given as exactly that kind.
        private static bool Accepts(ParameterInfo[] ps, object?[] args) =>
            ps.Length == args.Length && ps.Zip(args).All(p => p.Second is null
                ? !p.First.ParameterType.IsValueType
                : p.First.ParameterType == p.Second.GetType());

        public void Dispose() => released = true;
    }
}
