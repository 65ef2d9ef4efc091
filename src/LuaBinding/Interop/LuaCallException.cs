namespace LuaBinding.Interop;

/// <summary>A failure of an exported call whose message is already complete (names the member and the problem).</summary>
internal sealed class LuaCallException(string message) : Exception(message);
