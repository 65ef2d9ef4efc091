using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Compiles ahead, on the calling thread, methods that are always compiled at their first call: those marked for
/// full optimisation never run from the precompiled image. A worker that does this while the window opens spares
/// the main thread the wait. Any thread.
/// </summary>
public static class CodePreparation
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Compiles the fully optimised methods the types declare (not generic ones, nor native entry points).</summary>
    public static void PrepareOptimizedMethods(params Type[] types)
    {
        foreach (var type in types)
            foreach (var method in type.GetMethods(Declared))
                if (IsAlwaysCompiled(method)) RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }

    private static bool IsAlwaysCompiled(MethodInfo method) =>
        (method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0
        && !method.IsAbstract && !method.ContainsGenericParameters
        && !method.IsDefined(typeof(UnmanagedCallersOnlyAttribute), false);
}
