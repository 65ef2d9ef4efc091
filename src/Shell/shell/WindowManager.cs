using Engine.Scene;

/// <summary>
/// The UI root: lives on the instantiated "[uiroot]" template and holds the cameras, layers and panels
/// the scripts put their screens into. Registers itself; not a manager.
/// </summary>
public partial class WindowManager : Behaviour
{
    public const string uiRootAsset = "[uiroot]";

    public static WindowManager? mIns { get; private set; }

    public Main? rootUpdatePanel;

    public Node? rootobj, musicAudio, soundAudio, lowCamera, highCamera, lowUI, retainPanel, bgPanel, highUI,
        lowPanel, middlePanel, guidePanel, levelGuide, highPanel, tipPanel, netPanel, world, maskLayer;

    public override void Awake()
    {
        mIns = this;
        node.SetAsFirstSibling();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(mIns, this)) mIns = null;
    }

    public void SetRootUpdate(Main root) => rootUpdatePanel = root;

    /// <summary>Dismisses the start screen once the scripts' own update screen has taken over.</summary>
    public void CompleteUpdate()
    {
        if (rootUpdatePanel is null) return;
        if (IsValid(rootUpdatePanel)) Destroy(rootUpdatePanel.node);
        rootUpdatePanel = null;
    }

    public void ReStartGame(bool tautologin, int type)
    {
        AppManager.loginCount++;
        if (rootUpdatePanel is not null && IsValid(rootUpdatePanel))
        {
            var main = rootUpdatePanel;
            Destroy(node);
            main.ResetScene();
            return;
        }
        AppManager.bautologin = tautologin;
        AppManager.logintype = type;
        Engine.Hosting.GameLoop.Current.Scene.LoadScene(0);
    }

    /// <summary>Moves a world position of the low UI layer into the high one; points already there stay.</summary>
    public void LowUIToHighUIPos(float posx, float posy, out float tox, out float toy)
    {
        var l = lowCamera?.position ?? default;
        var h = highCamera?.position ?? default;
        if (MathF.Abs(posx - h.X) >= MathF.Abs(l.X - h.X) * 0.5f)
        {
            tox = h.X + posx - l.X;
            toy = h.Y + posy - l.Y;
        }
        else
        {
            tox = posx;
            toy = posy;
        }
    }
}

public partial class WindowManager
{
    /// <summary>Instantiates the UI root from the built-in resources unless one is alive.</summary>
    public static void InitManager()
    {
        if (mIns is not null && IsValid(mIns)) return;
        var template = Engine.Resources.Resources.Load<Engine.Templates.NodeTemplate>(uiRootAsset)
            ?? throw new InvalidOperationException($"The UI root template \"{uiRootAsset}\" is not in the built-in resources");
        var root = template.Instantiate(null);
        root.name = uiRootAsset;
        root.SetActive(true);
        root.SetLocalTransform(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One);
    }
}
