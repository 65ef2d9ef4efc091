/*
 * Exposes the same benchmark members to Lua through three different bindings, so that one snippet
 * can be timed against each. Each constructor fills a Lua state of its own with the globals add,
 * swap, BenchStatics, obj and probe; Run then executes a chunk there, and Dispose releases the
 * state. The KeraLua version offers only Add under BenchStatics and only Scale on its objects, so
 * chunks that read Factor or construct objects are not for it.
 */
using KeraLua;
using LuaBinding;

namespace LuaBench;

/// <summary>One way of exposing the members to Lua; runs Lua snippets in its own state.</summary>
internal abstract class Contender : IDisposable
{
    public abstract string Name { get; }
    public abstract void Run(string chunk);
    public abstract void Dispose();
}

internal sealed class OurBinding : Contender
{
    public readonly LuaEnv Env = new();

    public OurBinding()
    {
        Env.Register(typeof(BenchStatics));
        Env.Register(typeof(BenchObject));
        Env.Register(typeof(BenchProbe));
        Env.SetGlobal("obj", new BenchObject());
        Env.SetGlobal("probe", new BenchProbe());
        Env.DoString("add = BenchStatics.Add swap = BenchStatics.Swap");
    }

    public override string Name => "ours";
    public override void Run(string chunk) => Env.DoString(chunk);
    public override void Dispose() => Env.Dispose();
}

internal sealed class NLuaBinding : Contender
{
    private readonly NLua.Lua lua = new();

    public NLuaBinding()
    {
        lua.RegisterFunction("add", typeof(BenchStatics).GetMethod(nameof(BenchStatics.Add)));
        lua.RegisterFunction("swap", typeof(BenchStatics).GetMethod(nameof(BenchStatics.Swap)));
        lua["obj"] = new BenchObject();
        lua["probe"] = new BenchProbe();
        // NLua's fastest way to a static method: the imported type, held in a local by the loop.
        lua.LoadCLRPackage();
        lua.DoString("luanet.load_assembly('LuaBench') BenchStatics = luanet.import_type('LuaBench.BenchStatics')");
    }

    public override string Name => "NLua";
    public override void Run(string chunk) => lua.DoString(chunk);
    public override void Dispose() => lua.Dispose();
}

/// <summary>Functions registered with KeraLua's own Register: the plain floor of a C# function called from Lua.</summary>
internal sealed class KeraLuaRegister : Contender
{
    /// <summary>
    /// Lua keeps just a native pointer to the callback, so the static field keeps the delegate from
    /// being garbage collected while Lua can still call it.
    /// </summary>
    private static readonly KeraLua.LuaFunction add = L =>
    {
        var lua = Lua.FromIntPtr(L);
        lua.PushNumber(BenchStatics.Add(lua.CheckNumber(1), lua.CheckNumber(2)));
        return 1;
    };

    private static readonly KeraLua.LuaFunction swap = L =>
    {
        var lua = Lua.FromIntPtr(L);
        double a = lua.CheckNumber(1), b = lua.CheckNumber(2);
        BenchStatics.Swap(ref a, ref b);
        // Pushed in order, so swap(1, 2) gives 2, 1; the returned 2 tells Lua how many stack
        // values are results.
        lua.PushNumber(a);
        lua.PushNumber(b);
        return 2;
    };

    private static readonly BenchObject target = new();

    private static readonly KeraLua.LuaFunction scale = L =>
    {
        var lua = Lua.FromIntPtr(L);
        // The userdata is checked for its metatable only; the call goes to the shared target,
        // whichever of obj and probe came in.
        lua.CheckUserData(1, "BenchObject");
        lua.PushNumber(target.Scale(lua.CheckNumber(2)));
        return 1;
    };

    private readonly Lua lua = new();

    public KeraLuaRegister()
    {
        lua.Register("add", add);
        lua.Register("swap", swap);
        lua.NewTable();
        lua.PushCFunction(add);
        lua.SetField(-2, "Add");
        lua.SetGlobal("BenchStatics");
        lua.NewUserData(8);
        lua.NewMetaTable("BenchObject");
        lua.NewTable();
        lua.PushCFunction(scale);
        lua.SetField(-2, "Scale");
        lua.SetField(-2, "__index");
        lua.SetMetaTable(-2);
        // SetGlobal pops its value, so the copy lets obj and probe both name the one userdata.
        lua.PushCopy(-1);
        lua.SetGlobal("obj");
        lua.SetGlobal("probe");
    }

    public override string Name => "KeraLua Register";

    public override void Run(string chunk)
    {
        // KeraLua's DoString returns true on failure, with the message left on top of the stack.
        if (lua.DoString(chunk)) throw new InvalidOperationException(lua.ToString(-1));
    }

    public override void Dispose() => lua.Dispose();
}
