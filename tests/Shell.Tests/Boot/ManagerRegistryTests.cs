/*
 * Checks that ManagerCenter keeps one instance of a manager on a root node named "Kernel", and
 * that this instance outlives a scene load. AddManager, the static mIns and IsManagerAdded have to
 * agree at each stage, from registration to deletion.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;

namespace Shell.Tests.Boot;

public class ManagerRegistryTests
{
    [Fact]
    public void Registering_twice_keeps_one_instance_on_one_kernel_and_a_stray_duplicate_is_rejected()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void OnLog(LogLevel l, string t) { if (l == LogLevel.Error) errors.Add(t); }
        Log.Written += OnLog;
        try
        {
            var first = ManagerCenter.AddManager<AppManager>();
            var again = ManagerCenter.AddManager<AppManager>();
            Assert.Same(first, again);
            Assert.Same(first, AppManager.mIns);
            Assert.True(ManagerCenter.IsManagerAdded<AppManager>());
            Assert.Single(host.Loop.Scene.Roots, r => r.name == "Kernel");

            // Adding the component by hand goes round ManagerCenter. By the end of the next frame
            // the stray has logged an error and been destroyed, and mIns still points to the first
            // instance.
            var stray = new Node("elsewhere").AddComponent<AppManager>();
            host.Step();
            Assert.Contains("管理器AppManager重复添加", errors);
            Assert.False(EngineObject.IsValid(stray));
            Assert.Same(first, AppManager.mIns);

            ManagerCenter.DeleteManager<AppManager>();
            host.Step();
            Assert.Null(AppManager.mIns);
            Assert.False(ManagerCenter.IsManagerAdded<AppManager>());
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void The_kernel_survives_a_scene_reload()
    {
        using var host = new HeadlessHost();
        host.Loop.Scene.RegisterScene(0, () => _ = new Node("start"));
        host.Loop.Scene.LoadSceneNow(0);
        var app = ManagerCenter.AddManager<AppManager>();
        // The reload is requested here and the step carries it out; the manager must be the same
        // object afterwards, not a new one.
        host.Loop.Scene.LoadScene(0);
        host.Step();
        Assert.True(EngineObject.IsValid(app));
        Assert.Same(app, ManagerCenter.AddManager<AppManager>());
    }
}
