using Engine.Hosting;
using LuaBinding;

namespace Shell.Tests.ScriptHost;

public class ScriptExportsTests
{
    [Fact]
    public void Every_listed_member_exists_and_scripts_reach_the_exported_classes()
    {
        using var host = new HeadlessHost();
        using var env = new LuaEnv();
        ScriptExports.Register(env);
        var result = env.DoString("""
            local j = LuaJson()
            j:AddElement("ver", 5)
            j:SetJson("name", "a\"b")
            local md5 = FileUtility.GetMD5ForString("")
            local joined = PathUtil.PathCombine("a/", "/b")
            local enc = HttpManager.GetEncryStr("a b", false)
            DataUtil.SetInt("script-key", 7)
            return j:ToLuaStr(), md5, joined, enc, DataUtil.GetInt("script-key", 0), AppManager.loginCount
            """);
        Assert.Equal("{\"ver\":5,\"name\":\"a\\\"b\"}", result[0]);
        Assert.Equal("", result[1]);
        Assert.Equal("a/b", result[2]);
        Assert.Equal(HttpManager.GetEncryStr("a b", false), result[3]);
        Assert.Equal(7L, Convert.ToInt64(result[4]));
        Assert.Equal(1L, Convert.ToInt64(result[5]));
    }

    [Fact]
    public void Vectors_and_colours_cross_as_values()
    {
        using var host = new HeadlessHost();
        using var env = new LuaEnv();
        ScriptExports.Register(env);
        var result = env.DoString("""
            DataUtil.SetVector3("script-vector", Vector3(1.5, -2, 3))
            local v = DataUtil.GetVector3("script-vector")
            return tostring(v), v.x + v.y + v.z, tostring(Color(1, 0.5, 0)), tostring(DataUtil.GetVector3("no-such-vector"))
            """);
        Assert.Equal(new object?[] { "Vector3(1.5, -2, 3)", 2.5, "Color(1, 0.5, 0, 1)", "Vector3(0, 0, 0)" }, result);
    }
}
