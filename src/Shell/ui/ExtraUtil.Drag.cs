using Engine.Scene;

public static partial class ExtraUtil
{
    /// <summary>The node's <see cref="DragOperate"/>; added when missing and <paramref name="canadd"/> is true.</summary>
    public static DragOperate? GetDragOperate(Node? temobj, bool canadd) => GetOrAdd<DragOperate>(temobj, canadd);
}
