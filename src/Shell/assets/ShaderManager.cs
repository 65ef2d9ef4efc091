using Engine.Assets;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// Numbered groups of materials, filled from group templates in bundles and given to the picture or text widgets
/// of nodes. A material is addressed by group number and position from 1. Main thread.
/// </summary>
public partial class ShaderManager : Singleton<ShaderManager>
{
    private static readonly Dictionary<int, List<Material>> _matdict = new();

    /// <summary>Removes every group; the start-up sequence calls it at each boot.</summary>
    public void Launch() => _matdict.Clear();

    /// <summary>Appends the materials of the template's <see cref="ShaderMat"/> to group <paramref name="settag"/>.</summary>
    public static void AddMat(int settag, string? abName, string? prefabName)
    {
        if (!_matdict.TryGetValue(settag, out var group)) _matdict[settag] = group = new List<Material>();
        if (mIns is null) return;
        var copy = AssetBundleManager.LoadPrefab(abName, prefabName, mIns.node);
        if (copy is null) return;
        var list = copy.GetComponent<ShaderMat>();
        if (list is not null) group.AddRange(list.listMat);
        // A template without the list adds nothing, and its copy must not stay behind on the manager root.
        EngineObject.Destroy(copy);
    }

    public static void ChangeChildMat(int settag, int setid, Node? tobj)
    {
        if (tobj is null) return;
        var images = new List<Image>();
        GetAllChildren(ref images, tobj);
        var material = GetMat(settag, setid);
        foreach (var image in images) image.material = material;
    }

    public static void ChangeImgMat(int settag, int setid, Node?[]? vobjs) => ChangeMat<Image>(settag, setid, vobjs);

    public static void ChangeTextMat(int settag, int setid, Node?[]? vobjs) => ChangeMat<Text>(settag, setid, vobjs);

    private static void ChangeMat<T>(int settag, int setid, Node?[]? vobjs) where T : Graphic
    {
        if (vobjs is null)
        {
            Engine.Logging.Log.Error("没找到节点");
            return;
        }
        var material = GetMat(settag, setid);
        foreach (var node in vobjs)
        {
            if (EngineObject.IsValid(node) && node!.GetComponent<T>() is { } widget) widget.material = material;
        }
    }

    private static Material? GetMat(int settag, int setid)
    {
        if (_matdict.TryGetValue(settag, out var group))
        {
            if (setid >= 1 && setid <= group.Count) return group[setid - 1];
            OrvLogger.LogErrorFormat("未找到材质组里面对应的材质 : {0}->{1}", settag, setid);
            return null;
        }
        OrvLogger.LogErrorFormat("未找到对应的材质组 : {0}->{1}", settag, setid);
        return null;
    }

    /// <summary>Collects the T of <paramref name="parent"/>, and goes on into its children only when it has two or more.</summary>
    private static void GetAllChildren<T>(ref List<T> list, Node parent) where T : class
    {
        if (parent.GetComponent<T>() is { } found) list.Add(found);
        if (parent.childCount < 2) return;
        foreach (var child in parent.Children) GetAllChildren(ref list, child);
    }
}
