using Engine.Logging;
using LuaBinding;

public partial class LuaManager
{
    private static Task<LuaEnv?>? prepared;

    /// <summary>
    /// Makes the first <see cref="Launch"/>'s environment on a worker while the window opens: the state and every
    /// export of the shell, which is the bulk of a launch. Call once the data folders are set; the hosting program's
    /// classes may still be added until the launch.
    /// </summary>
    public static void WarmUpInBackground() => prepared ??= Task.Run(Prepare);

    private static LuaEnv? Prepare()
    {
        LuaEnv? env = null;
        try
        {
            env = new LuaEnv(EnvOptions());
            ScriptExports.RegisterShell(env);
            return env;
        }
        catch (Exception e)
        {
            Log.Exception(e, "LUA: preparing the script exports");
            env?.Dispose();
            return null;
        }
    }

    /// <summary>The prepared environment, handed to this thread, once; null when none was prepared or it failed.</summary>
    private static LuaEnv? TakePrepared()
    {
        var task = Interlocked.Exchange(ref prepared, null);
        if (task?.Result is not { } env) return null;
        env.MoveToCurrentThread();
        return env;
    }
}
