namespace LuaBinding;

/// <summary>
/// Finds the source of a module for <c>require</c>. May rewrite <paramref name="name"/>; the rewritten name
/// becomes the chunk name in error messages. Null means "not found here".
/// </summary>
public delegate byte[]? LuaScriptLoader(ref string name);
