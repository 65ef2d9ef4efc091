/*
 * Runs short Lua snippets that build JSON nodes and compares the written text, the error or the
 * value read back. Each test gets a new Lua environment with the script exports registered in the
 * constructor, and the environment is disposed before the host.
 */
using Engine.Hosting;
using LuaBinding;

namespace Shell.Tests.ScriptHost;

/// <summary>LuaJson and JSON nodes as the scripts use them.</summary>
public sealed class LuaJsonScriptTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LuaEnv env = new();

    public LuaJsonScriptTests() => ScriptExports.Register(env);

    public void Dispose()
    {
        env.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A table without gaps becomes an array. An empty one becomes an object, and so does {1, nil,
    /// 3}, whose keys 1 and 3 are written as strings. A node added under two names is written out
    /// twice, since sharing is not a cycle.
    /// </summary>
    [Theory]
    [InlineData("j:AddElement('list', {1, 2.5, 'x'})", "{\"list\":[1,2.5,\"x\"]}")]
    [InlineData("j:AddElement('t', {a = 1})", "{\"t\":{\"a\":1}}")]
    [InlineData("j:AddElement('t', {})", "{\"t\":{}}")]
    [InlineData("j:AddElement('t', {1, nil, 3})", "{\"t\":{\"1\":1,\"3\":3}}")]
    [InlineData("j:AddElement('t', { {1}, {b = true} })", "{\"t\":[[1],{\"b\":true}]}")]
    [InlineData("j:AddList({x = 'y'}) j:AddList(2)", "[{\"x\":\"y\"},2]")]
    [InlineData("local k = LuaJson() k:AddElement('n', 1) j:AddElement('k', k) j:AddElement('again', k)", "{\"k\":{\"n\":1},\"again\":{\"n\":1}}")]
    public void ALuaTableIsWrittenAsAnArrayOrAnObject(string fill, string json) =>
        Assert.Equal(json, env.DoString($"local j = LuaJson() {fill} return j:ToLuaStr()")[0]);

    [Theory]
    [InlineData("j:AddElement('me', j)", "A JSON node cannot contain itself")]
    [InlineData("j:AddList(j)", "A JSON node cannot contain itself")]
    [InlineData("local k = LuaJson() j:AddElement('k', k) k:AddElement('j', j)", "A JSON node cannot contain itself")]
    [InlineData("j:AddElement('t', { j })", "A JSON node cannot contain itself")]
    [InlineData("local t = {} t.me = t j:AddElement('t', t)", "A Lua table that contains itself cannot be written as JSON")]
    [InlineData("j:AddElement('f', print)", "A Lua function cannot be written as JSON")]
    public void ACycleIsAnError(string fill, string message)
    {
        // pcall catches the error so that the snippet can go on and show that j can still be
        // written after the refused call.
        var r = env.DoString($"local j = LuaJson() local ok, e = pcall(function() {fill} end) return ok, e, j:ToLuaStr()");
        Assert.Equal(false, r[0]);
        Assert.Contains(message, (string)r[1]!);
        Assert.NotNull(r[2]);
    }

    /// <summary>
    /// Lists count from 1 as in Lua, so index 2 gives 20 while 0 and 4 give nil. The ipairs case
    /// sums 1 * 10 + 2 * 20 + 3 * 30 = 140. The pairs case sorts its results so that it does not
    /// depend on the order of the keys.
    /// </summary>
    [Theory]
    [InlineData("j.name:ToString()", "x")]
    [InlineData("#j.list", 3L)]
    [InlineData("#j", 2L)]
    [InlineData("j.list[2].AsLong", 20L)]
    [InlineData("j:GetJson('list')[3].AsDouble", 30.0)]
    [InlineData("j.list[4] == nil and j.list[0] == nil and j.missing == nil", true)]
    [InlineData("j[1]:ToString()", "x")]
    [InlineData("local s = 0 for i, n in ipairs(j.list) do s = s + i * n.AsLong end return s", 140L)]
    [InlineData("local keys = {} for k, v in pairs(j) do keys[#keys + 1] = k .. '=' .. v:ToJson() end table.sort(keys) return table.concat(keys, ' ')", "list=[10,20,30] name=\"x\"")]
    [InlineData("j.list.IsArray and j.name.IsString and j:ContainsKey('name')", true)]
    public void AJsonNodeReadsLikeATable(string expression, object expected)
    {
        // Cases that begin with "local" are whole chunks with their own return, while the rest are
        // bare expressions and need one put in front.
        var code = expression.StartsWith("local") ? expression : "return " + expression;
        Assert.Equal(expected, env.DoString($"j = LuaJson() j:AddElement('name', 'x') j:AddElement('list', {{10, 20, 30}}) {code}")[0]);
    }
}
