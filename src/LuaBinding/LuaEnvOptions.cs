namespace LuaBinding;

/// <summary>Settings of one Lua environment.</summary>
public sealed class LuaEnvOptions
{
    /// <summary>
    /// Raise the errors of exported calls from a small native trampoline where the platform allows it (x64
    /// Linux). When off, or where it is not available, a Lua-side wrapper around each exported function raises
    /// them; the behaviour is the same, each call costs a Lua function call more.
    /// </summary>
    public bool NativeErrorRaise { get; init; } = true;

    /// <summary>
    /// Open the whole standard library: shell commands, native modules, files anywhere. For local development
    /// only; by default scripts get a confined library (see <see cref="LuaEnv"/>).
    /// </summary>
    public bool FullLibraries { get; init; }

    /// <summary>Folders scripts may read from (io.open, io.lines, loadfile) in the confined library.</summary>
    public IReadOnlyList<string> ReadOnlyFolders { get; init; } = [];

    /// <summary>Folders scripts may read, write, remove and rename files in, in the confined library.</summary>
    public IReadOnlyList<string> WritableFolders { get; init; } = [];

    /// <summary>
    /// The calls an exported member runs through reflection before a worker compiles it; 0 compiles each member
    /// at its first call (tests run both tiers with it).
    /// </summary>
    internal int TierUpCalls { get; init; } = Exporting.TieredThunk.DefaultTierUpCalls;
}
