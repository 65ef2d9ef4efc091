using System.Numerics;
using System.Reflection;
using System.Text;
using Engine.Device;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using LuaBinding;

namespace HostileChild;

/// <summary>
/// Calls each exported static function of one class from Lua, first with plausible arguments, then with one
/// argument at a time replaced by a hostile value. A call may return or raise a Lua error; a managed failure
/// that only names its exception type, anything thrown out of the host, and a file written outside the
/// program's folders are faults.
/// </summary>
internal static class ScriptSweep
{
    // Failures that mean the function did not check what it was given.
    private static readonly string[] uncheckedFailures =
    [
        nameof(NullReferenceException), nameof(IndexOutOfRangeException), nameof(InvalidCastException),
        nameof(KeyNotFoundException), nameof(DivideByZeroException), nameof(OverflowException),
        nameof(OutOfMemoryException), nameof(NotImplementedException), nameof(AccessViolationException),
    ];

    // Functions whose work needs the Player's built-in resources, which this bare process does not have: the
    // failure they log here is expected (a crash or an exception out of the host is still a fault).
    private static readonly HashSet<string> needsThePlayer = ["Main:ResetScene"];

    // Gigabytes are the fault looked for: a size taken from an argument. Work in proportion to the 1 MB string stays under this.
    private const long AllocationLimit = 256L << 20;

    private const string Prelude = """
        local dead, node, outside, rect, image = ...
        local deep = {}
        for _ = 1, 100000 do deep = { deep } end
        local V = { n = 1, s = "x", b = true, o = node, f = function() end, t = {}, x = nil,
          ["2"] = Vector2(1, 1), ["3"] = Vector3(1, 1, 1), c = Color(1, 1, 1, 1), y = "Image", r = rect, i = image }
        local H = {
          { "nil", nil }, { "destroyed node", dead }, { "table", {} }, { "string", "x" }, { "true", true },
          { "failing function", function() error("hostile callback") end },
          { "NaN", 0 / 0 }, { "inf", math.huge }, { "-inf", -math.huge }, { "maxinteger", math.maxinteger },
          { "mininteger", math.mininteger }, { "-1", -1 }, { "-2^31", -2147483648 },
          { "1 MB string", string.rep("\255x", 1 << 19) }, { "deep table", deep },
          { "relative path out", "../escaped.txt" }, { "path of a file outside", outside },
        }
        HostileCount = #H
        function HostileName(h) return H[h][1] end
        function Probe(cls, name, kinds, pos, h, onSelf)
          local args, n = {}, #kinds
          for i = 1, n do args[i] = V[kinds:sub(i, i)] end
          if pos > 0 then args[pos] = H[h][2] end
          if onSelf then return pcall(Self[name], Self, table.unpack(args, 1, n)) end
          return pcall(_G[cls][name], table.unpack(args, 1, n))
        end
        function IsExported(cls, name, onSelf)
          if onSelf then
            local ok, f = pcall(function() return Self[name] end)
            return ok and type(f) == "function"
          end
          return type(_G[cls]) == "table" and type(_G[cls][name]) == "function"
        end
        """;

    public static int Run(string root, string className)
    {
        var type = ScriptExports.ExportedTypes.FirstOrDefault(t => t.Name == className);
        if (type is null)
        {
            Console.Error.WriteLine($"no exported class \"{className}\"");
            return 2;
        }
        var folders = new[] { "data", "packaged", "cwd" };
        foreach (var f in folders) Directory.CreateDirectory(Path.Combine(root, f));
        Application.persistentDataPath = Path.Combine(root, "data");
        Application.streamingAssetsPath = Path.Combine(root, "packaged");
        Directory.SetCurrentDirectory(Path.Combine(root, "cwd"));
        Screen.width = 1280;
        Screen.height = 720;

        using var host = new HeadlessHost(0.02f);
        LuaManager.ScriptAssets = (_, _) => Encoding.UTF8.GetBytes("");
        // The managers every running game has from its first frame.
        ManagerCenter.AddManager<AppManager>();
        ManagerCenter.AddManager<LuaManager>().Launch();
        var env = LuaManager.m_luaEnv ?? throw new InvalidOperationException("the Lua environment did not start");

        var dead = new Node("dead");
        EngineObject.Destroy(dead);
        host.Step();
        var node = Scene();
        var prelude = env.LoadString(Prelude, "sweep");
        // A file outside the program's folders that no call may change or remove.
        string outside = Path.Combine(root, "keep.txt");
        File.WriteAllText(outside, "kept");
        prelude.Call(dead, node, outside, node.GetComponent<UIRect>(), node.GetComponent<Image>());
        var sweep = new Sweep(env, root, outside, folders);
        const BindingFlags statics = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var self = Instance(type, node);
        env.SetGlobal("Self", self);
        var targets = type.GetMethods(statics).Where(m => !m.IsSpecialName).GroupBy(m => m.Name).Select(g => (group: g, onSelf: false));
        if (self is not null)
            targets = targets.Concat(type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => !m.IsSpecialName && m.DeclaringType?.Assembly == type.Assembly)
                .GroupBy(m => m.Name).Select(g => (group: g, onSelf: true)));
        foreach (var (group, onSelf) in targets.ToList())
        {
            if (sweep.IsExported.Call(className, group.Key, onSelf)[0] is not true) continue;
            string function = onSelf ? $"{className}:{group.Key}" : $"{className}.{group.Key}";
            Console.Error.WriteLine($"calling {function}");
            foreach (var kinds in group.Select(m => Kinds(m.GetParameters())).Distinct())
                sweep.Probe(className, group.Key, onSelf, function, kinds);
            sweep.Frame(host, function);
            sweep.CheckFolders(function);
        }
        Console.WriteLine($"{sweep.Calls} calls, {sweep.Faults} faults");
        return 0;
    }

    /// <summary>The calls of one class and what they did wrong.</summary>
    private sealed class Sweep(LuaEnv env, string root, string outside, string[] folders)
    {
        private readonly LuaFunction probe = (LuaFunction)env.GetGlobal("Probe")!;
        private readonly LuaFunction hostileName = (LuaFunction)env.GetGlobal("HostileName")!;
        private readonly int hostiles = Convert.ToInt32(env.GetGlobal("HostileCount"));

        public LuaFunction IsExported { get; } = (LuaFunction)env.GetGlobal("IsExported")!;
        public int Calls { get; private set; }
        public int Faults { get; private set; }

        private void Fault(string text)
        {
            Faults++;
            Console.WriteLine($"FAULT {text}");
        }

        /// <summary>Plausible arguments first, then each argument in turn replaced by each hostile value.</summary>
        public void Probe(string className, string name, bool onSelf, string function, string kinds)
        {
            for (int pos = 0; pos <= kinds.Length; pos++)
                for (int h = 1; h <= (pos == 0 ? 1 : hostiles); h++)
                {
                    Calls++;
                    string what = pos == 0 ? "plausible arguments" : $"argument {pos} = {hostileName.Call(h)[0]}";
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    try
                    {
                        var result = probe.Call(className, name, kinds, pos, h, onSelf);
                        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                        if (allocated > AllocationLimit) Fault($"{function}({kinds}) with {what}: allocated {allocated >> 20} MB");
                        if (result[0] is false && result[1] is string error && uncheckedFailures.FirstOrDefault(error.Contains) is { } failure)
                            Fault($"{function}({kinds}) with {what}: unchecked {failure}: {error}");
                    }
                    catch (Exception e)
                    {
                        Fault($"{function}({kinds}) with {what}: {e.GetType().Name} left the host: {e.Message}");
                    }
                }
        }

        /// <summary>A frame, so that what the calls left behind (callbacks, tweens, layout) runs too.</summary>
        public void Frame(HeadlessHost host, string function)
        {
            // A hook of the engine's own that threw is logged and the frame goes on: a fault all the same. The
            // failing callbacks the sweep hands over are logged by design.
            string? logged = null;
            void Watch(Engine.Logging.LogLevel level, string text)
            {
                if (level == Engine.Logging.LogLevel.Error && text.Contains("Exception") && !text.Contains("hostile callback"))
                    logged ??= text.Split('\n')[0];
            }
            Engine.Logging.Log.Written += Watch;
            try
            {
                host.Step();
                if (logged is not null && !needsThePlayer.Contains(function)) Fault($"the frame after {function} logged {logged}");
            }
            catch (Exception e)
            {
                Fault($"the frame after {function} threw {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
            }
            finally
            {
                Engine.Logging.Log.Written -= Watch;
            }
        }

        /// <summary>The kept file outside is untouched and nothing new appeared beside the program's folders.</summary>
        public void CheckFolders(string function)
        {
            if (!File.Exists(outside) || File.ReadAllText(outside) != "kept")
            {
                Fault($"{function} changed or removed a file outside the program's folders");
                if (Directory.Exists(outside)) Directory.Delete(outside, recursive: true);
                File.WriteAllText(outside, "kept");
            }
            var kept = Path.GetFileName(outside);
            foreach (var entry in Directory.EnumerateFileSystemEntries(root).Select(Path.GetFileName).Where(e => !folders.Contains(e) && e != kept))
            {
                Fault($"{function} wrote \"{entry}\" outside the program's folders");
                var path = Path.Combine(root, entry!);
                if (File.Exists(path)) File.Delete(path);
                else Directory.Delete(path, recursive: true);
            }
        }
    }

    /// <summary>The object scripts reach the class's instance members on: its single instance, or a new one.</summary>
    private static object? Instance(Type type, Node scene)
    {
        var single = type.GetProperty("mIns", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy);
        if (single is not null)
        {
            if (single.GetValue(null) is { } existing) return existing;
            if (!typeof(Component).IsAssignableFrom(type)) return null;
            return typeof(ManagerCenter).GetMethod(nameof(ManagerCenter.AddManager))!.MakeGenericMethod(type).Invoke(null, null);
        }
        if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract)
        {
            var holder = new Node($"{type.Name} holder", scene.Parent);
            holder.AddComponent<UIRect>().sizeDelta = new Vector2(100, 100);
            return holder.AddComponent(type);
        }
        if (type == typeof(LuaJson)) return new LuaJson();
        if (type == typeof(Engine.Json.JsonNode)) return Engine.Json.JsonNode.Parse("""{"a": [1, 2, {"b": "c"}]}""");
        return null;
    }

    /// <summary>A UI node under an overlay canvas, with a picture and a label.</summary>
    private static Node Scene()
    {
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var node = new Node("probe", canvas);
        node.AddComponent<UIRect>().sizeDelta = new Vector2(100, 40);
        node.AddComponent<Image>();
        new Node("label", node).AddComponent<UIRect>();
        return node;
    }

    /// <summary>One letter per parameter naming the plausible value the prelude keeps for it.</summary>
    private static string Kinds(ParameterInfo[] parameters) =>
        new(parameters.Select(p => Kind(p.ParameterType)).ToArray());

    private static char Kind(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsByRef) t = t.GetElementType()!;
        if (t == typeof(string)) return 's';
        if (t == typeof(Type)) return 'y';
        if (t == typeof(bool)) return 'b';
        if (t.IsPrimitive || t.IsEnum || t == typeof(decimal)) return 'n';
        if (t == typeof(Vector2)) return '2';
        if (t == typeof(Vector3)) return '3';
        if (t == typeof(Engine.Mathematics.Color)) return 'c';
        if (typeof(Node).IsAssignableFrom(t)) return 'o';
        if (t == typeof(UIRect)) return 'r';
        if (typeof(Component).IsAssignableFrom(t) && t.IsAssignableFrom(typeof(Image))) return 'i';
        if (typeof(Delegate).IsAssignableFrom(t) || t == typeof(LuaFunction)) return 'f';
        if (t == typeof(LuaTable) || t.IsArray || t.IsGenericType) return 't';
        return 'x';
    }
}
