using System.Reflection;
using AssetManager;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using LuaBinding;
using Packer;
using Player;
using BuiltIn = Engine.Resources.Resources;

namespace ScriptTest;

/// <summary>
/// Runs the Lua tests of a content folder (tests/*.lua): the content packed into a temporary folder, the local
/// services in-process (serving the next version when one is given), and each test in a fresh boot of the real
/// shell on the headless host with a fresh writable data folder. One line per test, then "N passed, N failed".
/// </summary>
public sealed class ScriptTestRun : IDisposable
{
    public const string TestsFolder = "tests";

    /// <summary>Stepped seconds a test may take before it is failed.</summary>
    public const float TestTimeLimit = 120f;

    private const float FrameDelta = 1f / 60f;
    private readonly string folder = Directory.CreateTempSubdirectory("scripttest-").FullName;
    private readonly string contentDir;
    private readonly TextWriter output;
    private readonly List<string> lines = new();

    public ScriptTestRun(string contentDir, TextWriter output)
    {
        this.contentDir = Path.GetFullPath(contentDir);
        this.output = output;
    }

    public int Passed { get; private set; }
    public int Failed { get; private set; }

    /// <summary>
    /// Runs every test whose name contains <paramref name="filter"/>. The file server serves the update from the
    /// content to <paramref name="nextContentDir"/>, or <paramref name="servedDir"/> as it is, or the content's own files.
    /// </summary>
    public void Run(string? nextContentDir, string? filter = null, string? servedDir = null)
    {
        var files = Directory.Exists(Path.Combine(contentDir, TestsFolder))
            ? Directory.GetFiles(Path.Combine(contentDir, TestsFolder), "*.lua").Order(StringComparer.Ordinal).ToList()
            : [];
        var packed = ContentPacker.Pack(contentDir, Path.Combine(folder, "out"));
        string served = servedDir is not null ? Path.GetFullPath(servedDir)
            : nextContentDir is null ? packed.UpdateDir
            : UpdateBuilder.Build(contentDir, Path.GetFullPath(nextContentDir), Path.Combine(folder, "update-next")).UpdateDir;
        Application.streamingAssetsPath = packed.PackagedDir;
        BuiltIn.SetRoots(packed.ResourcesDir, PlayerApp.BuiltInFolder);
        Log.ToConsole = false;
        Log.Written += OnLog;
        try
        {
            using var services = LocalServices.Start(served, Path.Combine(folder, "services"));
            ScriptExports.AddHostClass(typeof(LocalServices), PlayerApp.LocalServicesMembers);
            ScriptExports.AddHostClass(typeof(ScriptTestDriver));
            foreach (var file in files)
            {
                string display = $"{TestsFolder}/{Path.GetFileName(file)}";
                string source = File.ReadAllText(file);
                IReadOnlyList<string> names;
                try { names = TestNames(source, display); }
                catch (LuaScriptException e)
                {
                    Report(display, "(loading)", e.Message);
                    continue;
                }
                for (int i = 0; i < names.Count; i++)
                    if (filter is null || names[i].Contains(filter, StringComparison.OrdinalIgnoreCase))
                        RunOne(display, source, i + 1, names[i]);
            }
        }
        finally
        {
            Log.Written -= OnLog;
            Log.ToConsole = true;
        }
        output.WriteLine($"{Passed} passed, {Failed} failed");
    }

    internal static string Harness()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("harness.lua")!;
        return new StreamReader(stream).ReadToEnd();
    }

    // The tests a file declares, read in a bare Lua state: declaring runs no game code.
    private static IReadOnlyList<string> TestNames(string source, string display)
    {
        using var env = new LuaEnv();
        env.DoString(Harness(), "harness");
        env.DoString(source, display);
        int count = Convert.ToInt32(env.DoString("return __scripttest.count()")[0]);
        return Enumerable.Range(1, count).Select(i => (string)env.DoString($"return __scripttest.name({i})")[0]!).ToList();
    }

    private void RunOne(string display, string source, int index, string name)
    {
        lock (lines) lines.Clear();
        string? failure;
        int frames = 0;
        using (var host = Boot())
        {
            failure = WaitForLaunch(host, ref frames);
            if (failure is null)
            {
                var env = LuaManager.m_luaEnv!;
                try
                {
                    env.DoString(Harness(), "harness");
                    env.DoString(source, display);
                    env.DoString($"__scripttest.start({index})", "runner");
                    var step = (LuaFunction)env.DoString("return __scripttest.step", "runner")[0]!;
                    failure = Drive(host, env, step, ref frames);
                }
                catch (LuaScriptException e) { failure = e.Message; }
            }
            ScriptTestDriver.Reset();
            ScriptTestDriver.Input = null;
        }
        if (failure is null)
        {
            Passed++;
            output.WriteLine($"ok    {display}: {name} ({frames} frames)");
        }
        else Report(display, name, failure);
    }

    private void Report(string display, string name, string failure)
    {
        Failed++;
        output.WriteLine($"FAIL  {display}: {name}: {failure}");
        lock (lines)
            foreach (var line in lines.TakeLast(15)) output.WriteLine($"      | {line}");
    }

    private HeadlessHost Boot()
    {
        // One data folder for the run (the shell keeps its paths), emptied so that each test starts as a fresh install.
        Application.persistentDataPath = Path.Combine(folder, "data");
        if (Directory.Exists(Application.persistentDataPath)) Directory.Delete(Application.persistentDataPath, true);
        Directory.CreateDirectory(Application.persistentDataPath);
        AppManager.loginCount = 1;
        (AppDefine.packageVersion, AppDefine.resVersion, AppDefine.hotUpdate) = (0, 0, false);
        // The Player's default window size: the UI lays out against the screen.
        (Screen.width, Screen.height) = (1280, 720);
        var host = new HeadlessHost(FrameDelta);
        ScriptTestDriver.Input = host.Input;
        StartScene.Register(host.Loop);
        host.Loop.Scene.LoadSceneNow(0);
        return host;
    }

    private static string? WaitForLaunch(HeadlessHost host, ref int frames)
    {
        for (; frames < TestTimeLimit / FrameDelta; frames++)
        {
            if (LuaManager.mIns is { IsReady: true }) return null;
            Frame(host);
        }
        return "the game's scripts did not start";
    }

    private static string? Drive(HeadlessHost host, LuaEnv env, LuaFunction step, ref int frames)
    {
        for (; frames < TestTimeLimit / FrameDelta; frames++)
        {
            var status = step.Call(FrameDelta)[0] as string;
            if (status == "passed") return null;
            if (status != "running") return status ?? "the test's step gave no status";
            Frame(host);
            if (!ReferenceEquals(LuaManager.m_luaEnv, env)) return "the game rebuilt its Lua environment; the test cannot go on in it";
        }
        return $"did not end within {TestTimeLimit} seconds of stepped time";
    }

    // Work on other threads (sockets, HTTP, downloads) gets a moment of wall clock between frames.
    private static void Frame(HeadlessHost host)
    {
        host.Step();
        Thread.Sleep(1);
    }

    private void OnLog(LogLevel level, string text) { lock (lines) lines.Add(text); }

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
