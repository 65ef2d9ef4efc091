using Engine.Scene;

public static partial class ExtraUtil
{
    /// <summary>The node's <see cref="LuaBehaviour"/>; added when missing and <paramref name="canadd"/> is true.</summary>
    public static LuaBehaviour? GetLuaBehaviour(Node? temobj, bool canadd) => GetOrAdd<LuaBehaviour>(temobj, canadd);
}
