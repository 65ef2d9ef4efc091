using Engine.Scene;
using Engine.Templates;
using BuiltIn = Engine.Resources.Resources;

/// <summary>
/// The module recorder's entry: the component scripts add once, which puts the tool's screen up and forwards the
/// scripts' request reports to it. Main thread.
/// </summary>
public sealed class UrlModelMain : Behaviour
{
    public const string TemplateName = "httpmodelroot";

    public static UrlModelMain? mIns { get; private set; }

    [NotSerialized] public Node? tool;
    [NotSerialized] public UrlModelTool? ctrl;

    public override void Awake()
    {
        if (BuiltIn.Load<NodeTemplate>(TemplateName) is not { } template)
            Engine.Logging.Log.Error("Resources下无法找到httpmodelroot!");
        else
        {
            tool = template.Instantiate(null);
            tool.SetActive(true);
            ctrl = tool.GetComponentInChildren<UrlModelTool>(true);
        }
        mIns = this;
    }

    /// <summary>Reports one request; ignored without the screen or while not recording.</summary>
    public void UploadUrlData(string? url, string? param) => ctrl?.UploadData(url, param);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(mIns, this)) mIns = null;
        if (EngineObject.IsValid(tool)) Destroy(tool);
    }
}
