/*
 * Carries calls from Lua to C# members: each target gets the Lua state and returns the count of
 * results its thunk reports. A lone method or an accessor goes straight to its tiered thunk, while
 * an overloaded name first has each candidate score the arguments on the stack, then invokes the
 * best one. Scoring relies on parameter facts worked out once in the constructor, so an overload
 * is ruled out without running its thunk.
 */
using System.Reflection;
using LuaBinding.Interop;

namespace LuaBinding.Exporting;

/// <summary>One exported method or constructor; its thunk is made on the first call.</summary>
internal sealed class MethodTarget : CallTarget
{
    private readonly MethodBase method;
    private readonly int argBase;
    private readonly Type[] luaParameters;
    private readonly int required;
    private readonly bool takesRest;
    private readonly TieredThunk thunk;

    public MethodTarget(LuaEnv env, string name, MethodBase method, int argBase) : base(env)
    {
        Name = name;
        this.method = method;
        this.argBase = argBase;
        // Out parameters take no Lua argument, so they are dropped before counting. A trailing
        // params array is split off next: it lifts the upper limit on the count, and its elements
        // are not scored.
        var visible = method.GetParameters().Where(p => !p.IsOut).ToArray();
        takesRest = visible.Length > 0 && CallPlan.IsParams(visible[^1]);
        var fixedOnes = takesRest ? visible[..^1] : visible;
        luaParameters = fixedOnes.Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType).ToArray();
        // By-ref parameters may be left out too: (int a, ref int b, int c = 0) requires 1 argument
        // but accepts up to 3.
        required = fixedOnes.Count(p => !p.IsOptional && !p.ParameterType.IsByRef);
        thunk = new TieredThunk(env.TierUpCalls, () => ReflectionThunk.Method(method, argBase), () => ThunkCompiler.Method(method, argBase).Compile());
    }

    public override string Name { get; }

    public override int ArgBase => argBase;

    public override int Invoke(IntPtr L) => thunk.Current(Env, L);

    /// <summary>How well the arguments on the stack fit this overload; -1 when they do not.</summary>
    public int Match(IntPtr L, int argc)
    {
        if (argc < required || (!takesRest && argc > luaParameters.Length)) return -1;
        // An exact count breaks near ties: for one argument, (int a) scores one more than (int a,
        // int b = 0).
        int score = argc == luaParameters.Length ? 1 : 0;
        for (int i = 0; i < Math.Min(argc, luaParameters.Length); i++)
        {
            int s = ArgMatch.Score(Env, L, argBase + i, luaParameters[i]);
            if (s < 0) return -1;
            score += s;
        }
        return score;
    }
}

/// <summary>Several overloads under one name, chosen per call by the count and kinds of the arguments.</summary>
internal sealed class OverloadTarget(LuaEnv env, string name, MethodTarget[] candidates, int argBase) : CallTarget(env)
{
    public override string Name { get; } = name;

    public override int ArgBase => argBase;

    public override int Invoke(IntPtr L)
    {
        // With argBase 2 and three values on the stack argc is 2; an empty stack would give -1,
        // hence the floor.
        int argc = Math.Max(0, Native.LuaApi.lua_gettop(L) - argBase + 1);
        MethodTarget? best = null;
        int bestScore = -1;
        foreach (var c in candidates)
        {
            int s = c.Match(L, argc);
            // Strictly greater, so the earlier candidate keeps a tie, and a rejected one (-1)
            // leaves best null.
            if (s > bestScore)
            {
                best = c;
                bestScore = s;
            }
        }
        if (best is null)
        {
            var kinds = Enumerable.Range(argBase, argc).Select(i => Env.DescribeValue(L, i));
            throw new LuaCallException($"no overload of '{Name}' takes ({string.Join(", ", kinds)})");
        }
        return best.Invoke(L);
    }
}

/// <summary>Reads or writes one field or property; its thunk is made on first use.</summary>
internal sealed class AccessorTarget(LuaEnv env, string name, MemberInfo member, bool setter) : CallTarget(env)
{
    private const int ValueIndex = 3; // __newindex(table or object, key, value)
    private readonly TieredThunk thunk = new(env.TierUpCalls,
        () => setter ? ReflectionThunk.Setter(member, ValueIndex) : ReflectionThunk.Getter(member),
        () => (setter ? ThunkCompiler.Setter(member, ValueIndex) : ThunkCompiler.Getter(member)).Compile());

    public override string Name { get; } = name;

    public override int ErrorLevel => 2;

    public override int Invoke(IntPtr L) => thunk.Current(Env, L);

    protected override string DescribeArgument(LuaArgumentException arg) => $"bad value for '{Name}' ({arg.Problem})";
}
