using System.Reflection;

namespace LuaBinding.Exporting;

/// <summary>Where one parameter of an exported method gets its value.</summary>
internal enum ArgumentSource
{
    /// <summary>An out parameter: starts at its default and comes back as a result.</summary>
    Out,
    /// <summary>A params array: every Lua argument from its index to the top.</summary>
    Rest,
    /// <summary>The Lua argument at its index; a wrong kind is an error.</summary>
    Required,
    /// <summary>The Lua argument at its index, or <see cref="ArgumentPlan.Default"/> when it is nil or missing.</summary>
    Optional,
}

/// <param name="Type">The parameter's type (the element type of a ref or out parameter).</param>
/// <param name="LuaIndex">The stack index it is read from (the first one for <see cref="ArgumentSource.Rest"/>).</param>
/// <param name="Default">For an optional one, its default boxed as <paramref name="Type"/>; null is the type's default.</param>
/// <param name="Returned">A ref or out parameter, pushed after the return value.</param>
internal readonly record struct ArgumentPlan(Type Type, ArgumentSource Source, int LuaIndex, object? Default, bool Returned);

/// <summary>
/// How an exported method or constructor takes its arguments from the Lua stack and what it pushes back: the
/// return value, then every ref and out parameter in order. Both tiers of thunks follow it.
/// </summary>
internal sealed class CallPlan
{
    /// <summary>A C function is promised room for 20 values; more results need room asked for first.</summary>
    public const int ResultsWithoutRoom = 16;

    private CallPlan(ArgumentPlan[] arguments, Type? returnType)
    {
        Arguments = arguments;
        ReturnType = returnType;
        ResultCount = (returnType is null ? 0 : 1) + arguments.Count(a => a.Returned);
    }

    public ArgumentPlan[] Arguments { get; }

    /// <summary>The type of the value the call returns (the declaring type for a constructor), or null for void.</summary>
    public Type? ReturnType { get; }

    public int ResultCount { get; }

    public bool NeedsRoom => ResultCount > ResultsWithoutRoom;

    /// <summary>The plan of <paramref name="method"/>, whose Lua arguments start at <paramref name="argBase"/>.</summary>
    public static CallPlan For(MethodBase method, int argBase)
    {
        int lua = argBase;
        var arguments = new List<ArgumentPlan>();
        foreach (var p in method.GetParameters())
        {
            bool byRef = p.ParameterType.IsByRef;
            var type = byRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (p.IsOut) arguments.Add(new(type, ArgumentSource.Out, 0, null, Returned: true));
            else if (IsParams(p)) arguments.Add(new(type, ArgumentSource.Rest, lua, null, Returned: false));
            else if (p.IsOptional) arguments.Add(new(type, ArgumentSource.Optional, lua++, ValueCodec.DefaultArgument(p, type), byRef));
            // A ref parameter the script leaves out starts at its default.
            else arguments.Add(new(type, byRef ? ArgumentSource.Optional : ArgumentSource.Required, lua++, null, byRef));
        }
        var returns = method is ConstructorInfo ? method.DeclaringType! : ((MethodInfo)method).ReturnType;
        return new CallPlan([.. arguments], returns == typeof(void) ? null : returns);
    }

    public static bool IsParams(ParameterInfo p) => p.ParameterType.IsArray && p.IsDefined(typeof(ParamArrayAttribute), false);
}
