using KeraLua;

namespace Packer;

/// <summary>Compiles Lua source without running it, so that a script with a syntax error never ships.</summary>
public sealed class LuaCheck : IDisposable
{
    private readonly Lua lua = new(openLibs: false);

    /// <summary>Throws a <see cref="PackException"/> naming <paramref name="file"/> when the chunk does not compile.</summary>
    public void Compile(string file, byte[] source)
    {
        var status = lua.LoadBuffer(source, "@" + file);
        string? message = status == LuaStatus.OK ? null : lua.ToString(-1);
        lua.SetTop(0);
        if (message is not null) throw new PackException(file, $"does not compile: {message}");
    }

    public void Dispose() => lua.Dispose();
}
