using System.Reflection;
using LuaBinding.Interop;
using LuaBinding.Native;

namespace LuaBinding.Exporting;

/// <summary>
/// The exported face of one C# type: the class table (static members, constructor) and the metatable of its
/// instances (methods, fields and properties, with those of exported base types).
/// </summary>
internal sealed class TypeExport
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    private readonly LuaEnv env;
    private readonly Dictionary<string, CallTarget> staticMethods = new(), instanceMethods = new();
    private readonly Dictionary<string, CallTarget> staticGetters = new(), staticSetters = new();
    private readonly Dictionary<string, CallTarget> instanceGetters = new(), instanceSetters = new();
    private CallTarget? constructor;
    private int metatableRef;

    private TypeExport(LuaEnv env, Type type, string luaName)
    {
        this.env = env;
        Type = type;
        LuaName = luaName;
    }

    public Type Type { get; }
    public string LuaName { get; }

    /// <summary>Selects the members: the named ones (".ctor" for constructors), or every usable public member.</summary>
    public static TypeExport Create(LuaEnv env, Type type, string luaName, IReadOnlyCollection<string>? members)
    {
        var export = new TypeExport(env, type, luaName);
        export.Add(members);
        return export;
    }

    /// <summary>
    /// The same, with the members selected (and a bad name reported) on the type's first use: the first read,
    /// write, call or walk of its class table, or its first object handed to Lua.
    /// </summary>
    public static TypeExport Deferred(LuaEnv env, Type type, string luaName, Func<IReadOnlyCollection<string>?> members) =>
        new(env, type, luaName) { pendingMembers = members };

    private Func<IReadOnlyCollection<string>?>? pendingMembers;
    private Materializer? materializer;
    private bool filled;

    private void Add(IReadOnlyCollection<string>? members)
    {
        var chosen = members is null ? AllMembers(Type) : NamedMembers(Type, members);
        foreach (var group in chosen.OfType<MethodBase>().GroupBy(m => (m.Name, m.IsStatic || m is ConstructorInfo)))
            AddMethods(group.ToArray());
        foreach (var m in chosen)
        {
            if (m is FieldInfo f) AddAccessors(f, f.IsStatic, canRead: true, canWrite: !f.IsInitOnly && !f.IsLiteral);
            else if (m is PropertyInfo p)
                AddAccessors(p, (p.GetMethod ?? p.SetMethod)!.IsStatic, p.GetMethod?.IsPublic == true, p.SetMethod?.IsPublic == true);
        }
    }

    /// <summary>Selects a deferred export's members now; does nothing once they are.</summary>
    private void EnsureMembers()
    {
        if (pendingMembers is not { } members) return;
        // A bad name is reported at every use until the type exports.
        Add(members());
        pendingMembers = null;
    }

    /// <summary>
    /// Creates (or fills) the global table at <see cref="LuaName"/>; a deferred export's table gets a stand-in
    /// metatable that fills it on its first use.
    /// </summary>
    public void PublishClassTable(IntPtr L)
    {
        LuaNames.PushTableAt(L, LuaName);
        if (pendingMembers is null) FillClassTable(L);
        else
        {
            env.PushCallable(L, materializer ??= new Materializer(this));
            LuaStrings.Push(L, LuaName);
            env.MakeDeferredClassMetatable(L);
            LuaApi.lua_setmetatable(L, -2);
        }
        LuaApi.Pop(L, 1);
    }

    // The class table is on the stack top and stays there.
    private void FillClassTable(IntPtr L)
    {
        if (Type.IsEnum)
        {
            foreach (var name in Enum.GetNames(Type))
                Metamethods.Set(L, name, () => LuaApi.lua_pushinteger(L, Convert.ToInt64(Enum.Parse(Type, name))));
            // An enum's table has no metatable (a deferred one's stand-in goes).
            LuaApi.lua_pushnil(L);
            LuaApi.lua_setmetatable(L, -2);
            return;
        }
        foreach (var (name, target) in staticMethods) Metamethods.Set(L, name, () => env.PushCallable(L, target));

        LuaApi.lua_createtable(L, 0, 4);
        Metamethods.Set(L, "__name", () => LuaStrings.Push(L, LuaName));
        Metamethods.Protect(L);
        if (staticGetters.Count > 0) Metamethods.Set(L, "__index", () => PushIndex(L, shared: 0, [], staticGetters, fallback: null));
        Metamethods.Set(L, "__newindex", () => PushNewIndex(L, staticSetters));
        if (constructor is not null) Metamethods.Set(L, "__call", () => env.PushCallable(L, constructor));
        LuaApi.lua_setmetatable(L, -2);
    }

    /// <summary>What a deferred class table's stand-in metatable calls first: selects the members and fills the table (argument 1).</summary>
    private sealed class Materializer(TypeExport export) : CallTarget(export.env)
    {
        public override string Name => export.LuaName;

        public override int Invoke(IntPtr L)
        {
            if (export.filled || LuaApi.lua_type(L, 1) != LuaApi.TTable) return 0;
            export.EnsureMembers();
            LuaApi.lua_pushvalue(L, 1);
            export.FillClassTable(L);
            LuaApi.Pop(L, 1);
            export.filled = true;
            return 0;
        }
    }

    /// <summary>Registry ref of the instance metatable, built on first use.</summary>
    public int InstanceMetatable(IntPtr L)
    {
        if (metatableRef != 0) return metatableRef;
        EnsureMembers();
        var methods = Flatten(e => e.instanceMethods);
        var getters = Flatten(e => e.instanceGetters);
        var setters = Flatten(e => e.instanceSetters);
        // A method wins over a field or property of the same name.
        foreach (var name in methods.Keys) getters.Remove(name);
        var view = ViewTargets();

        LuaApi.lua_createtable(L, 0, 8);
        int metatable = LuaApi.lua_gettop(L);
        Metamethods.AddObjectBasics(env, L, LuaName);
        if (view is { } v)
        {
            Metamethods.Set(L, "__len", () => env.PushCallable(L, v.length));
            Metamethods.Set(L, "__pairs", () => env.PushCallable(L, v.pairs));
        }
        Metamethods.Set(L, "__newindex", () => PushNewIndex(L, setters));
        if (typeof(Delegate).IsAssignableFrom(Type) && methods.TryGetValue("Invoke", out var invoke))
            Metamethods.Set(L, "__call", () => env.PushCallable(L, invoke));
        Metamethods.Set(L, "__index", () =>
        {
            // Nothing but methods: Lua indexes the method table itself, no call needed.
            if (getters.Count == 0 && view is null) PushFunctionTable(L, methods);
            else PushIndex(L, metatable, methods, getters, view?.index);
        });
        metatableRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        return metatableRef;
    }

    private (TableView view, CallTarget index, CallTarget length, CallTarget pairs)? viewTargets;

    /// <summary>The metamethods of the table view of this type, made once per view.</summary>
    private (TableView view, CallTarget index, CallTarget length, CallTarget pairs)? ViewTargets()
    {
        if (env.TableViewFor(Type) is not { } view) return null;
        if (viewTargets?.view != view) viewTargets = (view, view.Index(env, LuaName), view.Length(env, LuaName), view.Pairs(env, LuaName));
        return viewTargets;
    }

    /// <summary>Forgets the built metatable (a base type was exported after it was built).</summary>
    public void Invalidate() => metatableRef = 0;

    private Dictionary<string, CallTarget> Flatten(Func<TypeExport, Dictionary<string, CallTarget>> pick)
    {
        var all = new Dictionary<string, CallTarget>(pick(this));
        for (var e = env.NearestExport(Type.BaseType); e is not null; e = env.NearestExport(e.Type.BaseType))
        {
            e.EnsureMembers();
            foreach (var (name, target) in pick(e)) all.TryAdd(name, target);
        }
        return all;
    }

    /// <summary>
    /// Pushes an __index function over the getters, then the methods, then the fallback; <paramref name="shared"/>
    /// is the (absolute) stack index of the metatable the objects share (0 for the class table, which has no methods here).
    /// </summary>
    private void PushIndex(IntPtr L, int shared, Dictionary<string, CallTarget> methods, Dictionary<string, CallTarget> getters, CallTarget? fallback)
    {
        if (shared == 0) LuaApi.lua_pushnil(L);
        else LuaApi.lua_pushvalue(L, shared);
        PushFunctionTable(L, methods);
        PushFunctionTable(L, getters);
        if (fallback is null) LuaApi.lua_pushnil(L);
        else env.PushCallable(L, fallback);
        env.MakeIndex(L);
    }

    private void PushNewIndex(IntPtr L, Dictionary<string, CallTarget> setters)
    {
        PushFunctionTable(L, setters);
        LuaStrings.Push(L, LuaName);
        env.MakeNewIndex(L);
    }

    /// <summary>Pushes a table of name → callable function.</summary>
    private void PushFunctionTable(IntPtr L, Dictionary<string, CallTarget> targets)
    {
        LuaApi.lua_createtable(L, 0, targets.Count);
        foreach (var (name, target) in targets) Metamethods.Set(L, name, () => env.PushCallable(L, target));
    }

    private void AddMethods(MethodBase[] overloads)
    {
        var first = overloads[0];
        bool isCtor = first is ConstructorInfo;
        bool isStatic = isCtor || first.IsStatic;
        string name = isCtor ? LuaName : $"{LuaName}{(isStatic ? "." : ":")}{first.Name}";
        int argBase = isStatic && !isCtor ? 1 : 2;
        CallTarget target = overloads.Length == 1
            ? new MethodTarget(env, name, first, argBase)
            : new OverloadTarget(env, name, overloads.Select(m => new MethodTarget(env, name, m, argBase)).ToArray(), argBase);
        if (isCtor) constructor = target;
        else (isStatic ? staticMethods : instanceMethods)[first.Name] = target;
    }

    private void AddAccessors(MemberInfo member, bool isStatic, bool canRead, bool canWrite)
    {
        string name = $"{LuaName}.{member.Name}";
        if (canRead) (isStatic ? staticGetters : instanceGetters)[member.Name] = new AccessorTarget(env, name, member, setter: false);
        if (canWrite) (isStatic ? staticSetters : instanceSetters)[member.Name] = new AccessorTarget(env, name, member, setter: true);
    }

    private static List<MemberInfo> AllMembers(Type type)
    {
        var own = type.Assembly;
        var list = type.GetMembers(Everything)
            .Where(m => m.DeclaringType is { } d && d.Assembly == own && IsUsable(m))
            .ToList();
        if (!type.IsAbstract && !type.IsEnum) list.AddRange(type.GetConstructors().Where(IsUsable));
        return list;
    }

    private static List<MemberInfo> NamedMembers(Type type, IReadOnlyCollection<string> names)
    {
        var list = new List<MemberInfo>();
        foreach (var name in names)
        {
            var found = name == ConstructorInfo.ConstructorName
                ? type.GetConstructors().Where(IsUsable).Cast<MemberInfo>().ToList()
                : type.GetMember(name, Everything).Where(IsUsable).ToList();
            if (found.Count == 0)
                throw new ArgumentException($"Cannot export '{name}' of {type.Name}: expected a public method, field, property or constructor of that name");
            list.AddRange(found);
        }
        return list;
    }

    private static bool IsUsable(MemberInfo m) => m switch
    {
        MethodBase b => !b.IsSpecialName || b is ConstructorInfo ? !b.ContainsGenericParameters && b.GetParameters().All(p => IsUsable(p.ParameterType)) : false,
        PropertyInfo p => p.GetIndexParameters().Length == 0 && IsUsable(p.PropertyType),
        FieldInfo f => IsUsable(f.FieldType),
        _ => false,
    };

    private static bool IsUsable(Type t)
    {
        if (t.IsByRef) t = t.GetElementType()!;
        return !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters;
    }
}
