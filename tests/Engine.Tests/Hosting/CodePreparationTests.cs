/*
 * Checks that PrepareOptimizedMethods compiles methods marked AggressiveOptimization ahead of
 * their first call and tolerates the ones it cannot compile. The nested types supply both kinds,
 * and two engine types join them in the list. The test reads the runtime's count of compiled
 * methods around the passes: it must rise over the first and stand still over the last.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Json;
using Engine.Templates;

namespace Engine.Tests.Hosting;

public class CodePreparationTests
{
    private abstract class Mixed
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static int Loop(int n) { int s = 0; for (int i = 0; i < n; i++) s += i; return s; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static T Same<T>(T value) => value;

        /// <summary>
        /// Managed code may not call a method with this attribute, so Entry is here only to be met
        /// and passed over.
        /// </summary>
        [UnmanagedCallersOnly]
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static int Entry(int x) => x;

        public abstract void Hook();
    }

    private sealed class Generic<T>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public T? Pick(T?[] values) => values.Length > 0 ? values[0] : default;
    }

    // What cannot be prepared (open generics, native entry points, abstract members) is passed over, not thrown on.
    [Fact]
    public void CompilesTheOptimizedMethodsOnceAndPassesOverTheRest()
    {
        Type[] types = [typeof(Mixed), typeof(Generic<>), typeof(Generic<int>), typeof(NodeTemplate), typeof(JsonNode)];
        // Counting the current thread alone keeps methods compiled by tests running in parallel
        // out of the difference.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        CodePreparation.PrepareOptimizedMethods(types);
        long prepared = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.True(prepared >= before + 2, $"{prepared - before} methods compiled"); // at least Loop and Generic<int>.Pick
        // Reflection fills its own caches over the first passes; then a pass compiles nothing.
        CodePreparation.PrepareOptimizedMethods(types);
        CodePreparation.PrepareOptimizedMethods(types);
        long again = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        CodePreparation.PrepareOptimizedMethods(types);
        Assert.Equal(again, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));
    }
}
