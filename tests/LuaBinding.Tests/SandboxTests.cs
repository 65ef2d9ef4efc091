/*
 * Checks the restricted libraries of a default environment against a real temporary folder tree:
 * data may be written, packaged only read, and outside not touched at all. The constructor builds
 * the tree, puts links to outside into data and passes the paths to scripts as the globals DATA,
 * PACKAGED and OUTSIDE. xUnit runs the constructor and Dispose around each case, so files written
 * by one row are not seen by another. The last test opens the full libraries instead and checks
 * that compiled chunks are still refused.
 */
namespace LuaBinding.Tests;

/// <summary>The confined library of downloaded scripts, against real folders.</summary>
public sealed class SandboxTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the root exists when the subfolders
    /// are made. The system gives each folder a unique name, which keeps parallel runs apart.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("sandbox-").FullName;
    private readonly string data, packaged, outside;
    private readonly LuaEnv env;

    public SandboxTests()
    {
        data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        packaged = Directory.CreateDirectory(Path.Combine(root, "packaged")).FullName;
        outside = Directory.CreateDirectory(Path.Combine(root, "outside")).FullName;
        File.WriteAllText(Path.Combine(packaged, "p.txt"), "packaged");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(data, "d.txt"), "data");
        // Both links have paths inside data but lead outside, so a check of the path text alone
        // would let them through. Creating links can need extra rights on Windows; without them
        // the constructor throws and every test here fails.
        File.CreateSymbolicLink(Path.Combine(data, "link.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(data, "linkdir"), outside);
        env = new LuaEnv(new LuaEnvOptions { ReadOnlyFolders = [packaged], WritableFolders = [data] });
        env.SetGlobal("DATA", data);
        env.SetGlobal("PACKAGED", packaged);
        env.SetGlobal("OUTSIDE", outside);
    }

    public void Dispose()
    {
        // The environment goes first because a script may leave a file open, as the row that reads
        // new.txt back does, and an open file can block the deletion on Windows.
        env.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The test takes type() of each expression, so a removed function shows as "nil" and no listed
    /// function is ever called.
    /// </summary>
    [Theory]
    [InlineData("os.execute", "nil")]
    [InlineData("io.popen", "nil")]
    [InlineData("os.exit", "nil")]
    [InlineData("os.getenv", "nil")]
    [InlineData("os.tmpname", "nil")]
    [InlineData("io.tmpfile", "nil")]
    [InlineData("package.loadlib", "nil")]
    [InlineData("package.searchpath", "nil")]
    [InlineData("package.cpath", "nil")]
    [InlineData("package.path", "string")]
    [InlineData("#package.searchers", "number")]
    [InlineData("os.time", "function")]
    [InlineData("os.clock", "function")]
    [InlineData("os.date", "function")]
    [InlineData("os.difftime", "function")]
    [InlineData("debug.traceback", "function")]
    public void DangerousFunctionsAreGoneAndHarmlessOnesStay(string expression, string type) =>
        Assert.Equal(type, env.Eval($"type({expression})"));

    /// <summary>
    /// Functions that report failure return nil and a message, and pcall returns false and a
    /// message, so select(2, ...) picks the text in both cases. The '/../' and link rows name paths
    /// that start inside DATA and end outside it. In the last row an explicit nil environment must
    /// stay nil and not be replaced by the globals.
    /// </summary>
    [Theory]
    [InlineData("local f = io.open(DATA .. '/d.txt') local s = f:read('a') f:close() return s", "data")]
    [InlineData("local f = io.open(PACKAGED .. '/p.txt') local s = f:read('a') f:close() return s", "packaged")]
    [InlineData("local f = assert(io.open(DATA .. '/new.txt', 'w')) f:write('x') f:close() return io.open(DATA .. '/new.txt'):read('a')", "x")]
    [InlineData("for l in io.lines(DATA .. '/d.txt') do return l end", "data")]
    [InlineData("assert(io.open(DATA .. '/r.txt', 'w')):close() return tostring(os.rename(DATA .. '/r.txt', DATA .. '/s.txt')) .. tostring(os.remove(DATA .. '/s.txt'))", "truetrue")]
    [InlineData("return select(2, io.open(OUTSIDE .. '/secret.txt'))", "Permission denied")]
    [InlineData("return select(2, io.open(DATA .. '/../outside/secret.txt'))", "Permission denied")]
    [InlineData("return select(2, io.open(DATA .. '/link.txt'))", "Permission denied")]
    [InlineData("return select(2, io.open(DATA .. '/linkdir/secret.txt'))", "Permission denied")]
    [InlineData("return select(2, io.open('secret.txt'))", "Permission denied")]
    [InlineData("return select(2, io.open(PACKAGED .. '/p.txt', 'a'))", "write only inside the writable data folder")]
    [InlineData("return select(2, io.open(PACKAGED .. '/p.txt', 'r+'))", "write only inside the writable data folder")]
    [InlineData("return select(2, os.remove(PACKAGED .. '/p.txt'))", "Permission denied")]
    [InlineData("return select(2, os.rename(DATA .. '/d.txt', OUTSIDE .. '/d.txt'))", "Permission denied")]
    [InlineData("return select(2, pcall(io.lines, OUTSIDE .. '/secret.txt'))", "Permission denied")]
    [InlineData("return select(2, pcall(io.output, OUTSIDE .. '/w.txt'))", "Permission denied")]
    [InlineData("return select(2, loadfile(OUTSIDE .. '/secret.txt'))", "Permission denied")]
    [InlineData("return select(2, pcall(require, 'outside.secret'))", "module 'outside.secret' not found")]
    [InlineData("return select(2, load(string.dump(function() end)))", "attempt to load a binary chunk")]
    [InlineData("return select(2, load(string.dump(function() end), 'x', 'b'))", "attempt to load a binary chunk")]
    [InlineData("return load('return _ENV', 'x', 't', nil)() == nil", "True")]
    public void FilesAreConfinedToTheDataFolders(string script, string expected)
    {
        var result = env.DoString(script)[0];
        // Looks for a part of the text because messages can carry a path or position around it. A
        // Lua boolean returned as such is converted to "True", with a capital.
        Assert.Contains(expected, Convert.ToString(result, System.Globalization.CultureInfo.InvariantCulture));
        // Checked after every row, allowed or denied, so a write or removal that took effect in
        // spite of its error message is still caught.
        Assert.Equal("secret", File.ReadAllText(Path.Combine(outside, "secret.txt")));
        Assert.Equal("packaged", File.ReadAllText(Path.Combine(packaged, "p.txt")));
    }

    [Fact]
    public void TheFullLibrariesAreOpenOnlyWhenAskedForAndStillLoadTextOnly()
    {
        using var full = new LuaEnv(new LuaEnvOptions { FullLibraries = true });
        Assert.Equal(new object?[] { "function", "function", "attempt to load a binary chunk (mode is 't')" },
            full.DoString("return type(os.execute), type(package.loadlib), select(2, load(string.dump(function() end)))"));
        // The compiled chunk comes back to C# as a string and is then given to DoString and
        // LoadString, so the text-only rule is tested on the host's own entry points as well as on
        // Lua's load.
        var dumped = (string)full.DoString("return string.dump(function() return 1 end)")[0]!;
        Assert.Contains("attempt to load a binary chunk", Assert.Throws<LuaScriptException>(() => full.DoString(dumped)).Message);
        Assert.Contains("attempt to load a binary chunk", Assert.Throws<LuaScriptException>(() => full.LoadString(dumped)).Message);
    }
}
