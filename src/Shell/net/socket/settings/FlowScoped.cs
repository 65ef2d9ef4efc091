namespace Orv.Sockets
{
    /// <summary>
    /// A process-wide value that one flow (a test, and the threads and tasks it starts) can replace by its own copy
    /// for a while, leaving every other flow with the process's.
    /// </summary>
    internal sealed class FlowScoped<T>(T process, Func<T, T> copy) where T : class
    {
        private readonly AsyncLocal<T?> scoped = new();

        public T Current => scoped.Value ?? process;

        /// <summary>Gives this flow a copy of the value in force; disposing restores the outer one.</summary>
        public IDisposable Scope()
        {
            var outer = scoped.Value;
            scoped.Value = copy(Current);
            return new Restore(this, outer);
        }

        private sealed class Restore(FlowScoped<T> owner, T? outer) : IDisposable
        {
            public void Dispose() => owner.scoped.Value = outer;
        }
    }
}
