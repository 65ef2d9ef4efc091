using System.Reflection;
using LuaBinding.Values;

namespace LuaBinding.Exporting;

/// <summary>
/// The first tier of the thunks, made from reflection alone: no code is made at run time, so a member that
/// scripts call a few times costs neither a compile nor the expression library. Each argument is read and each
/// result pushed boxed, by the same decisions as the compiled tier, and the call goes through reflection's own
/// invoke (an exception of the member comes out unwrapped).
/// </summary>
internal static class ReflectionThunk
{
    private const BindingFlags Unwrapped = BindingFlags.DoNotWrapExceptions;
    private static readonly MethodInfo Rest = typeof(LuaRead).GetMethod(nameof(LuaRead.Rest))!;

    /// <summary>A method or constructor, as its <see cref="CallPlan"/> says. The receiver of an instance method is at index 1.</summary>
    public static Thunk Method(MethodBase method, int argBase)
    {
        var plan = CallPlan.For(method, argBase);
        var self = method is MethodInfo { IsStatic: false } ? Receiver(method.DeclaringType!, copy: true) : null;
        var arguments = plan.Arguments.Select(Argument).ToArray();
        var pushResult = plan.ReturnType is { } returned ? BoxedCodec.Pusher(returned) : null;
        var pushBack = Enumerable.Range(0, arguments.Length).Where(i => plan.Arguments[i].Returned)
            .Select(i => (index: i, push: BoxedCodec.Pusher(plan.Arguments[i].Type))).ToArray();
        var ctor = method as ConstructorInfo;
        return (env, L) =>
        {
            if (plan.NeedsRoom) LuaEnv.EnsureStack(L, plan.ResultCount);
            var target = self?.Invoke(env, L);
            var args = arguments.Length == 0 ? [] : new object?[arguments.Length];
            for (int i = 0; i < args.Length; i++) args[i] = arguments[i](env, L);
            var result = ctor is not null ? ctor.Invoke(Unwrapped, null, args, null) : method.Invoke(target, Unwrapped, null, args, null);
            pushResult?.Invoke(env, L, result);
            foreach (var (index, push) in pushBack) push(env, L, args[index]);
            return plan.ResultCount;
        };
    }

    /// <summary>Pushes a field or property; the receiver (if any) at index 1.</summary>
    public static Thunk Getter(MemberInfo member)
    {
        var access = new Accessor(member);
        var push = BoxedCodec.Pusher(Members.ValueType(member));
        return (env, L) =>
        {
            push(env, L, access.Get(access.Target(env, L)));
            return 1;
        };
    }

    /// <summary>Sets a field or property from the value at <paramref name="valueIndex"/>; the receiver (if any) at index 1.</summary>
    public static Thunk Setter(MemberInfo member, int valueIndex)
    {
        var access = new Accessor(member);
        var read = BoxedCodec.Reader(Members.ValueType(member));
        return (env, L) =>
        {
            var target = access.Target(env, L);
            access.Set(target, read(env, L, valueIndex));
            return 0;
        };
    }

    /// <summary>A field or property reached by reflection, with its receiver's reader.</summary>
    private sealed class Accessor(MemberInfo member)
    {
        private readonly Func<LuaEnv, IntPtr, object>? self = Members.IsStatic(member) ? null : Receiver(member.DeclaringType!, copy: false);
        private readonly FieldInfo? field = member as FieldInfo;
        private readonly MethodInfo? getter = (member as PropertyInfo)?.GetGetMethod(nonPublic: true);
        private readonly MethodInfo? setter = (member as PropertyInfo)?.GetSetMethod(nonPublic: true);

        public object? Target(LuaEnv env, IntPtr L) => self?.Invoke(env, L);

        public object? Get(object? target) =>
            field is not null ? field.GetValue(target) : getter!.Invoke(target, Unwrapped, null, null, null);

        public void Set(object? target, object? value)
        {
            if (field is not null) field.SetValue(target, value);
            else setter!.Invoke(target, Unwrapped, null, [value], null);
        }
    }

    private static Func<LuaEnv, IntPtr, object?> Argument(ArgumentPlan a)
    {
        int idx = a.LuaIndex;
        switch (a.Source)
        {
            case ArgumentSource.Out:
                return static (_, _) => null;
            case ArgumentSource.Rest:
                var rest = Rest.MakeGenericMethod(a.Type.GetElementType()!).CreateDelegate<ValueReader<object?>>();
                return (env, L) => rest(env, L, idx);
            case ArgumentSource.Optional:
                var readOrDefault = BoxedCodec.Reader(a.Type);
                var fallback = a.Default;
                return (env, L) => LuaRead.IsMissing(L, idx) ? fallback : readOrDefault(env, L, idx);
            default:
                var read = BoxedCodec.Reader(a.Type);
                return (env, L) => read(env, L, idx);
        }
    }

    /// <summary>
    /// Reads the receiver at index 1. A struct receiver is type-checked as the compiled thunk's unboxing does; a
    /// method runs on a copy of it (the compiled thunk's local), an accessor on the boxed value itself.
    /// </summary>
    private static Func<LuaEnv, IntPtr, object> Receiver(Type declaring, bool copy)
    {
        var read = declaring.IsValueType
            ? typeof(ReflectionThunk).GetMethod(copy ? nameof(CopyOf) : nameof(Checked), BindingFlags.NonPublic | BindingFlags.Static)!
            : typeof(LuaRead).GetMethod(nameof(LuaRead.Self))!;
        return read.MakeGenericMethod(declaring).CreateDelegate<Func<LuaEnv, IntPtr, object>>();
    }

    private static object CopyOf<T>(LuaEnv env, IntPtr L) where T : struct => (T)LuaRead.Self<object>(env, L);

    private static object Checked<T>(LuaEnv env, IntPtr L) where T : struct
    {
        var boxed = LuaRead.Self<object>(env, L);
        _ = (T)boxed;
        return boxed;
    }
}
