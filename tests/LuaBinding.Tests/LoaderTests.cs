/*
 * Checks how require works with a searcher added by the host, which gets the module name by
 * reference and returns the script's bytes, or null when it has none. One test follows the name,
 * the caching and the missing module; the other covers source that does not compile.
 */
using System.Text;

namespace LuaBinding.Tests;

public class LoaderTests
{
    [Fact]
    public void RequireAsksTheSearcherAndNamesTheChunkAfterTheRewrittenName()
    {
        using var env = new LuaEnv();
        var asked = new List<string>();
        env.AddSearcher((ref string name) =>
        {
            // Recorded before the rewrite, so the list holds the name that Lua asked for, while
            // error positions carry the rewritten a+b.
            asked.Add(name);
            name = name.Replace('.', '+');
            return name == "a+b" ? Encoding.UTF8.GetBytes("return { v = 1, fail = function() error('x') end }") : null;
        });
        Assert.Equal(1L, env.Eval("require('a.b').v"));
        env.DoString("require 'a.b'");
        // One entry after two requires: the second got the stored module without asking the
        // searcher.
        Assert.Equal(["a.b"], asked);
        var e = Assert.Throws<LuaScriptException>(() => env.DoString("require('a.b').fail()"));
        Assert.StartsWith("a+b:1: x", e.Message);
        var missing = Assert.Throws<LuaScriptException>(() => env.DoString("require 'none'"));
        Assert.Contains("no script asset for module 'none'", missing.Message);
    }

    [Fact]
    public void AModuleThatDoesNotCompileIsAnErrorOfRequire()
    {
        using var env = new LuaEnv();
        env.AddSearcher((ref string name) => Encoding.UTF8.GetBytes("return +"));
        var e = Assert.Throws<LuaScriptException>(() => env.DoString("require 'bad'"));
        Assert.Contains("error loading module 'bad'", e.Message);
    }
}
