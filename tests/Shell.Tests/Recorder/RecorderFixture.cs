using DevServers.Http;
using Engine.Hosting;
using Engine.Scene;
using BuiltIn = Engine.Resources.Resources;

namespace Shell.Tests.Recorder;

/// <summary>A headless host with the Player's recorder screen template and the local module-reporting service.</summary>
public abstract class RecorderFixture : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly HttpServices services = HttpServices.Start(new HttpServicesOptions());

    protected RecorderFixture()
    {
        Engine.Device.Screen.width = 1280;
        Engine.Device.Screen.height = 720;
        BuiltIn.SetRoots(Path.Combine(AppContext.BaseDirectory, "builtin"));
        UrlModelSettings.serviceBase = services.BaseUrl;
    }

    public void Dispose()
    {
        if (UrlModelMain.mIns is { } main) EngineObject.DestroyImmediate(main.node);
        UrlModelSettings.serviceBase = "";
        UrlModelSettings.appkey = UrlModelSettings.DefaultAppKey;
        BuiltIn.SetRoots();
        services.Dispose();
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Adds the recorder as the scripts do and runs a frame so its screen starts.</summary>
    protected UrlModelTool OpenRecorder()
    {
        LuaUtil.AddloadUrlModule(new Node("host"));
        host.Step();
        return Assert.IsType<UrlModelTool>(UrlModelMain.mIns?.ctrl);
    }

    protected void Wait(Func<bool> condition, string what) =>
        Assert.True(host.RunUntil(condition, TimeSpan.FromSeconds(10)), what);

    /// <summary>Names the feature and presses start; waits for the module's login line.</summary>
    protected void StartRecording(UrlModelTool tool, string name)
    {
        int lines = tool.data.logdata.Count;
        tool.modelnameinput!.text = name;
        tool.startbtn!.onClick.Invoke();
        Wait(() => tool.data.logdata.Count > lines, "the module was not created");
    }

    protected void Report(UrlModelTool tool, string url, string param)
    {
        int lines = tool.data.logdata.Count;
        LuaUtil.UploadUrlData(url, param);
        Wait(() => tool.data.logdata.Count > lines, "the report was not answered");
    }
}
