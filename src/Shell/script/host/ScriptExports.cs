using System.Reflection;
using Engine.Scene;
using LuaBinding;

/// <summary>
/// The classes and members the scripts see, under the names they use: one line per class. A null member list
/// exports every public member; components never export their constructors (they are made by adding them to a
/// node).
/// </summary>
public static partial class ScriptExports
{
    private static readonly (Type type, string[]? members)[] classes =
    [
        (typeof(AppDefine), null),
        (typeof(AppManager), ["mIns", "ApplicationQuit", "Lauch", "DoMobileVibration",
            "loginCount", "bautologin", "logintype", "blockoperate", "clearResource", "OnAppPause", "OnAppQuit",
            "CheckFileVersion", "UpdateVersionFile", "UpdateLocalVersion"]),
        (typeof(PathUtil), null),
        (typeof(OrvLogger), ["enableMsg", "enableWarning", "enableError", "Log", "LogWarning", "LogError",
            "LogFormat", "LogWarningFormat", "LogErrorFormat", "LogException"]),
        (typeof(ExtraUtil), null),
        (typeof(Main), ["ResetScene", "defaultBG", "startCamera", "videoPlayer", "viodeisplay", "lauchstr"]),
        (typeof(WindowManager), null),
        (typeof(ThreadManager), ["mIns", "threadcallback"]),
        (typeof(FileUtility), null),
        (typeof(HotUpdateManager), ["mIns", "Lauch", "LaunchStreamingAssetVersion", "DeCompressAssets", "ExecuteDeCompress"]),
        (typeof(EncryCheckManager), ["mIns", "check", "StartCheck", "StopCheck"]),
        (typeof(AssetBundleManager), null),
        (typeof(ShaderManager), ["mIns", "Launch", "AddMat", "ChangeChildMat", "ChangeImgMat", "ChangeTextMat"]),
        (typeof(LocalizationManager), ["mIns", "LocalLanguage"]),
        (typeof(DataUtil), null),
        (typeof(Engine.Json.JsonNode), ["ToString", "ToJson", "Count", "ContainsKey", "Get", "IsObject", "IsArray", "IsString",
            "IsInt", "IsLong", "IsDouble", "IsBoolean", "IsNone", "AsLong", "AsDouble", "AsBool"]),
        (typeof(LuaJson), [LuaEnv.Constructor, "AddList", "AddElement", "GetIndex", "GetJson", "SetJson", "ToLuaStr"]),
        (typeof(HttpManager), ["mIns", "GetData", "GetEncryStr", "SendUrl", "PostUrl", "UrlPutParam"]),
        (typeof(AssetManager.BackGroundDownload), ["assettype", "DownloadType", "DownProgressCallback", "DownOverCallback",
            "AddToDownList", "SetNeedUpdateLocalVer", "StartDown", "CompleteAllTasks"]),
        (typeof(LuaManager), ["mIns", "IsReady", "UpdateEvent", "m_luaEnv", "Launch", "GetLuaScriptLoader",
            "CallMethod", "LoadString", "CallString"]),
        (typeof(LuaCoroutine), ["InvokePerFrame", "InvokeRepeating", "StopAllRepeatInvoke", "DelayInvoke", "DelayPerFrame",
            "StopDelayInvoke", "StopAllDelayInvoke", "YieldAndCallback", "AddYieldCallback", "StopAllCoroutines"]),
        (typeof(LuaBehaviour), ["luaStart", "luaOnDestroy", "Lauch"]),
        (typeof(LuaUtil), null),
        (typeof(SocketManager), null),
        (typeof(Orv.Common.SocConType), null),
        (typeof(CUtil), null),
        (typeof(TweenEx), null),
        (typeof(ChatText), ["ParserText", "text"]),
        (typeof(ChatImage), ["chatMgr", "maxWidth", "updateAdaptive", "AdaptiveTextImage"]),
        (typeof(ChatManager), ["GetData", "isStatic", "emojeSize", "animationSpeed"]),
        (typeof(ImageAnimation), ["Framerate", "IsLoop", "index", "Sprites"]),
        (typeof(TextEffect), ["SetEffectOutLineColor", "SetDirty", "enabled"]),
        (typeof(UITableView), null),
        (typeof(UITableItem), null),
        (typeof(HollowOutMask), ["SetTargetObj", "RefreshView", "SetStrike"]),
        (typeof(SdkScript), null),
        (typeof(PlatUtil), null),
    ];

    private static readonly List<(Type type, string[]? members)> hostClasses = new();

    /// <summary>The shell's classes every environment gets (without the hosting program's).</summary>
    public static IEnumerable<Type> ExportedTypes => classes.Select(c => c.type);

    /// <summary>Adds a class of the hosting program (the Player's local service addresses) to every new environment.</summary>
    public static void AddHostClass(Type type, string[]? members = null)
    {
        lock (hostClasses)
        {
            // A later registration of the same class says which members scripts see now.
            int known = hostClasses.FindIndex(c => c.type == type);
            if (known >= 0) hostClasses[known] = (type, members);
            else hostClasses.Add((type, members));
        }
    }

    public static void Register(LuaEnv env)
    {
        RegisterShell(env);
        RegisterHostClasses(env);
    }

    /// <summary>The shell's values and classes: the same for every environment.</summary>
    public static void RegisterShell(LuaEnv env)
    {
        RegisterValues(env);
        // Each class's members are looked up when a script first uses it: a start reflects over the few it needs.
        foreach (var (type, members) in classes) env.RegisterOnFirstUse(type, () => members ?? DefaultMembers(type));
    }

    /// <summary>The hosting program's classes, as they are registered now.</summary>
    public static void RegisterHostClasses(LuaEnv env)
    {
        lock (hostClasses)
            foreach (var (type, members) in hostClasses) env.Register(type, members ?? DefaultMembers(type));
    }

    /// <summary>A component's own members and those it inherits from the shell's classes (mIns of the manager base), not the engine's.</summary>
    private static string[]? DefaultMembers(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) return null;
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        return type.GetMembers(all)
            .Where(m => m.DeclaringType?.Assembly == type.Assembly)
            // Inherited engine hooks (the base's Awake) are not for scripts: calling one would re-run registration.
            .Where(m => m.DeclaringType == type || m is not MethodInfo method || method.GetBaseDefinition().DeclaringType?.Assembly == type.Assembly)
            .Where(m => m is FieldInfo or PropertyInfo || m is MethodInfo { IsSpecialName: false })
            .Select(m => m.Name)
            .Distinct()
            .ToArray();
    }
}
