using Engine.Templates;
using Orv.HTTP;

/// <summary>
/// The shell's component types, made known to templates by name before the start scene is read, so that no
/// template has to search the loaded assemblies for them. Every concrete one belongs here.
/// </summary>
public static class ShellComponentTypes
{
    private static readonly Type[] all =
    [
        typeof(Main), typeof(WindowManager), typeof(ThreadManager), typeof(Delay),
        typeof(AppManager), typeof(AssetBundleManager), typeof(ResManager), typeof(HotUpdateManager), typeof(HttpManager),
        typeof(LocalizationManager), typeof(LuaManager), typeof(ShaderManager), typeof(SocketManager), typeof(EncryCheckManager),
        typeof(AssetManager.BackGroundDownload), typeof(WebClient), typeof(LuaBehaviour), typeof(LuaCoroutine),
        typeof(ShaderAdaptor), typeof(ShaderMat), typeof(SdkScript), typeof(AutomationAgent), typeof(CrashReportAgent),
        typeof(ImageAnimation), typeof(ChatManager), typeof(ChatImage), typeof(ChatText), typeof(TextEffect), typeof(TextVirtical),
        typeof(CircleMask), typeof(LightCircleEffect), typeof(ScreenEffectBase),
        typeof(ButtonEx), typeof(DragOperate), typeof(DragRotate), typeof(HollowOutMask), typeof(IgnoreAdaptation),
        typeof(RecordButtonDrag), typeof(ScreenAdaptation), typeof(TweenEx), typeof(UIPolygon), typeof(UITableItem),
        typeof(UITableView), typeof(UrlModelMain), typeof(UrlModelTool),
    ];

    public static IReadOnlyList<Type> All => all;

    /// <summary>Registers them; calling it again does nothing. Any thread.</summary>
    public static void Register() => ComponentTypes.Register(all);
}
