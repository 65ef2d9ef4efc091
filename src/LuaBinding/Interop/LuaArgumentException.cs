namespace LuaBinding.Interop;

/// <summary>A value passed from Lua that the called member cannot take; carries the argument's stack index.</summary>
internal sealed class LuaArgumentException(int index, string problem) : Exception(problem)
{
    /// <summary>The index that stands for the receiver of an instance member.</summary>
    public const int SelfIndex = -1;

    /// <summary>Stack index of the argument; the call target may renumber it for its message.</summary>
    public int Index { get; } = index;

    public string Problem { get; } = problem;
}
