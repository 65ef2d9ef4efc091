using Engine.Device;
using LuaBinding.Sandbox;

/// <summary>
/// Keeps the file calls a script makes inside the program's own folders, as the Lua sandbox does for io and
/// os: writes only inside the writable data folder. Calls the shell makes itself are not scripts' and pass.
/// </summary>
public static class ScriptFiles
{
    /// <summary>Throws when a running script (outside the development option) asks to change <paramref name="path"/> outside the data folder.</summary>
    public static void CheckWrite(string? path)
    {
        if (path is null || LuaManager.UnsafeScripts || LuaManager.m_luaEnv is not { IsExecuting: true }) return;
        var access = new FolderAccess([Application.streamingAssetsPath], [Application.persistentDataPath]);
        if (access.Check(path, write: true) is { } refusal) throw new UnauthorizedAccessException(refusal);
    }
}
