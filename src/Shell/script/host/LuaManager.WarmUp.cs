using Engine.Logging;
using LuaBinding;

public partial class LuaManager
{
    private static Task? warmUp;

    /// <summary>
    /// Builds a throwaway environment with every export on a worker while the window opens, so that the first
    /// <see cref="Launch"/> finds the reflection and the compiled code of the exports ready. Call once the data
    /// folders are set.
    /// </summary>
    public static void WarmUpInBackground() => warmUp ??= Task.Run(WarmUp);

    private static void WarmUp()
    {
        try
        {
            using var env = new LuaEnv(EnvOptions());
            ScriptExports.Register(env);
        }
        catch (Exception e) { Log.Exception(e, "LUA: warming up the script exports"); }
    }

    // Launch does not export beside a warm-up still under way: the two would only contend for the same caches.
    private static void AwaitWarmUp() => warmUp?.Wait();
}
