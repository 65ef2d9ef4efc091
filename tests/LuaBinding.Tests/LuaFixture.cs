namespace LuaBinding.Tests;

/// <summary>The tier of member thunks a test class runs against.</summary>
public enum Tier
{
    /// <summary>Every call through reflection: members never tier up.</summary>
    Reflection,
    /// <summary>Every call through the compiled thunk, made at the first call.</summary>
    Compiled,
}

/// <summary>A fresh environment with the fixture types exported.</summary>
public static class LuaFixture
{
    public static LuaEnv Create(bool nativeRaise = true, Tier tier = Tier.Compiled) =>
        Create(new LuaEnvOptions { NativeErrorRaise = nativeRaise, TierUpCalls = tier == Tier.Compiled ? 0 : int.MaxValue });

    public static LuaEnv Create(LuaEnvOptions options)
    {
        var env = new LuaEnv(options);
        env.Register(typeof(Calc));
        env.Register(typeof(Counter));
        env.Register(typeof(SpecialCounter));
        env.Register(typeof(Mood));
        env.Register(typeof(Probe));
        env.Register(typeof(Fragile));
        env.Register(typeof(Cell));
        env.IsObjectAlive = o => o is not Counter { Dead: true };
        return env;
    }

    public static object? Eval(this LuaEnv env, string expression) => env.DoString("return " + expression)[0];
}
