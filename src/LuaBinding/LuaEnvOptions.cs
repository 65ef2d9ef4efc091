namespace LuaBinding;

/// <summary>Settings of one Lua environment.</summary>
public sealed class LuaEnvOptions
{
    /// <summary>
    /// Raise the errors of exported calls from a small native trampoline where the platform allows it (x64
    /// Linux). When off, or where it is not available, a Lua-side wrapper around each exported function raises
    /// them; the behaviour is the same, each call costs a Lua function call more.
    /// </summary>
    public bool NativeErrorRaise { get; init; } = true;
}
