namespace LuaBinding.Tests;

/// <summary>A fresh environment with the fixture types exported.</summary>
public static class LuaFixture
{
    public static LuaEnv Create(bool nativeRaise = true)
    {
        var env = new LuaEnv(new LuaEnvOptions { NativeErrorRaise = nativeRaise });
        env.Register(typeof(Calc));
        env.Register(typeof(Counter));
        env.Register(typeof(SpecialCounter));
        env.Register(typeof(Mood));
        env.Register(typeof(Probe));
        env.Register(typeof(Fragile));
        env.IsObjectAlive = o => o is not Counter { Dead: true };
        return env;
    }

    public static object? Eval(this LuaEnv env, string expression) => env.DoString("return " + expression)[0];
}
