using Engine.Scene;

public static partial class ExtraUtil
{
    /// <summary>The node's <see cref="TweenEx"/>; added when missing and <paramref name="canadd"/> is true.</summary>
    public static TweenEx? GetTweenEx(Node? temobj, bool canadd) => GetOrAdd<TweenEx>(temobj, canadd);
}
