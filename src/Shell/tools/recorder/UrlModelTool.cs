/*
 * Drives the recorder's screen and holds the recording state that the request methods share. The
 * start button leads to StartOrStop, which stores the module name, sets bstart and calls
 * SendCreate; the service's answer then fills data and calls RefreshList to draw the rows. While
 * bstart is set, UploadData reports requests and adds to the same data, but does not redraw the
 * list.
 */
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

/// <summary>
/// The module recorder's screen: a floating record button that opens the panel, the feature name, start and stop,
/// the recorded addresses, the log and a tip box. Main thread.
/// </summary>
public sealed partial class UrlModelTool : Behaviour
{
    public Node? recordbtn;
    public Text? recordtxt;
    public Node? showpanel;
    public Engine.UI.TextInput.InputField? modelnameinput;
    public Button? startbtn;
    public Text? starttxt;
    public Node? urlitem;
    public Node? urlcontent;
    public Text? detailtxt;
    public Node? tips;
    public Text? tiptxt;
    public Button? tipclose;
    public Button? openlogbtn;
    public Text? logtext;
    public Node? logobj;
    public Button? loselogbtn;
    public Button? closeshowbtn;

    /// <summary>
    /// Gates UploadData: requests reported while this is false are dropped.
    /// </summary>
    [Engine.Templates.NotSerialized] public bool bstart;
    [Engine.Templates.NotSerialized] public UrlModelData data = new();
    [Engine.Templates.NotSerialized] public System.Numerics.Vector3 initmousepos;

    protected override void Start()
    {
        // Parts are looked up null-safely, so a template lacking one merely loses that action.
        recordbtn?.GetComponent<Button>()?.onClick.AddListener(() => showpanel?.SetActive(true));
        closeshowbtn?.onClick.AddListener(() => showpanel?.SetActive(false));
        openlogbtn?.onClick.AddListener(() =>
        {
            // The text is a snapshot taken on opening; lines logged while the log is showing
            // appear the next time it is opened.
            if (logtext is not null) logtext.text = data.Getlogoutput();
            logobj?.SetActive(true);
        });
        loselogbtn?.onClick.AddListener(() => logobj?.SetActive(false));
        tipclose?.onClick.AddListener(() => tips?.SetActive(false));
        startbtn?.onClick.AddListener(StartOrStop);
    }

    public void ShowTip(string content)
    {
        if (tiptxt is not null) tiptxt.text = content;
        tips?.SetActive(true);
    }

    /// <summary>Pointer down on the record button: where the drag starts.</summary>
    public void DragStart(PointerEventData data) => initmousepos = new(data.position, 0);

    /// <summary>Moves the record button with the pointer.</summary>
    public void Drag(PointerEventData data)
    {
        var now = new System.Numerics.Vector3(data.position, 0);
        if (recordbtn is not null) recordbtn.localPosition += now - initmousepos;
        // Moves the reference point along, so each event adds only its own step: pressed at x 100
        // and dragged to 110, then 115, the button shifts by 10 and then 5. Without this the
        // second event would add 15.
        initmousepos = now;
    }

    private void StartOrStop()
    {
        if (bstart)
        {
            // Stopping only clears the flag and the captions; the module id, addresses and log
            // stay in data.
            bstart = false;
            SetText(starttxt, "开始");
            SetText(recordtxt, "录制");
            return;
        }
        string name = modelnameinput?.text ?? "";
        // Only a zero-length name is refused, and recording stays off; a name of blanks passes.
        if (name.Length == 0)
        {
            ShowTip("请输入功能名称");
            return;
        }
        data.modelname = name;
        bstart = true;
        SetText(starttxt, "结束");
        SetText(recordtxt, "录制中");
        SendCreate();
    }

    private static void SetText(Text? t, string value)
    {
        if (t is not null) t.text = value;
    }

    /// <summary>Shows the module's addresses, reusing rows released to "idle".</summary>
    private void RefreshList()
    {
        if (urlcontent is null || urlitem is null) return;
        // Every row is released first, so rows left over from a longer list stay hidden: with five
        // rows and three addresses, two remain idle.
        for (int i = 0; i < urlcontent.childCount; i++)
        {
            var row = urlcontent.GetChild(i);
            row.name = "idle";
            row.SetActive(false);
        }
        // Checked after the release, so a module without recorded addresses shows an empty list
        // instead of the previous one.
        if (data.Getulist(data.modelid) is not { } urls) return;
        foreach (var (address, detail) in urls)
        {
            // Takes a released row if there is one and copies urlitem otherwise. Renaming it to
            // "item" right after keeps the next pass from picking the same row again.
            var row = urlcontent.Find("idle") ?? Engine.Templates.NodeCopier.Copy(urlitem, urlcontent);
            row.name = "item";
            row.SetActive(true);
            if (row.GetComponentInChildren<Text>(true) is { } label) label.text = address;
            if (row.GetComponentInChildren<Button>(true) is { } button)
            {
                // A reused row still carries the listener of its former address; without clearing,
                // listeners would pile up with each refresh.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => SetText(detailtxt, detail));
            }
        }
    }
}
