/*
 * Converts values both ways between C# and the Lua stack. PushObject chooses the push by the
 * value's runtime type and recurses through the sequence and dictionary pushes, which build new
 * tables and carry a nesting depth. In the other direction ToObject goes by the Lua type alone,
 * while ConvertTo goes by the C# type asked for and recurses through ForEachElement. Table
 * building counts on a nested push adding one value, and element reading pops what it pushed.
 */
using System.Collections;
using LuaBinding.Native;
using LuaBinding.Values;

namespace LuaBinding;

// The general conversions between Lua values and C# values (the compiled thunks take typed shortcuts).
public sealed partial class LuaEnv
{
    /// <summary>How deep sequences and dictionaries nest when pushed; deeper is refused (a list that holds itself would never end).</summary>
    internal const int MaxNesting = 64;

    /// <summary>Makes room for <paramref name="n"/> more values or refuses with a Lua error.</summary>
    internal static void EnsureStack(IntPtr L, int n)
    {
        if (LuaApi.lua_checkstack(L, n) == 0) throw new Interop.LuaCallException($"stack overflow (no room for {n} more values on the Lua stack)");
    }

    internal void PushObject(IntPtr L, object? o) => PushObject(L, o, 0);

    private void PushObject(IntPtr L, object? o, int depth)
    {
        // Order matters: byte[] must come before Array, or it would become a table instead of a
        // string. The scalar cases return before the room check below, so the caller must already
        // have reserved their slot.
        switch (o)
        {
            case null: LuaApi.lua_pushnil(L); return;
            case bool b: LuaApi.lua_pushboolean(L, b ? 1 : 0); return;
            case string s: LuaStrings.Push(L, s); return;
            case int or long or short or sbyte or byte or ushort or uint: LuaApi.lua_pushinteger(L, Convert.ToInt64(o)); return;
            // Values above long.MaxValue wrap: ulong.MaxValue arrives in Lua as -1.
            case ulong u: LuaApi.lua_pushinteger(L, unchecked((long)u)); return;
            case double or float or decimal: LuaApi.lua_pushnumber(L, Convert.ToDouble(o)); return;
            case Enum e: LuaApi.lua_pushinteger(L, Convert.ToInt64(e)); return;
            case char c: LuaStrings.Push(L, c.ToString()); return;
            case byte[] bytes: LuaStrings.Push(L, bytes); return;
            case LuaReference r: PushReference(L, r); return;
            // A delegate made from a Lua function goes back as that function. One from another
            // environment does not match, because its reference number belongs to another
            // registry, and is treated as an ordinary object.
            case Delegate d when LuaFunction.Behind(d) is { } fn && fn.Env == this: PushReference(L, fn); return;
            case Array array: PushSequence(L, array, depth); return;
            case IList list when TypeNames.IsList(o.GetType()): PushSequence(L, list, depth); return;
            case IDictionary dict when o.GetType().IsGenericType: PushDictionary(L, dict, depth); return;
        }
        EnsureStack(L, 3);
        if (o is ValueType && shapeByType.TryGetValue(o.GetType(), out var shape)) PushValue(L, shape, o);
        else if (IsObjectAlive is { } alive && !alive(o)) LuaApi.lua_pushnil(L);
        else PushUserdata(L, o);
    }

    private static void EnterNested(IntPtr L, int depth)
    {
        // The outermost container has depth 0, so 64 levels pass (0 to 63) and the 65th is
        // refused.
        if (depth >= MaxNesting) throw new Interop.LuaCallException($"a value nested more than {MaxNesting} levels deep (does a list or dictionary hold itself?)");
        // Covers the table, a key and a value, as scalars are pushed without a check of their own.
        EnsureStack(L, 4);
    }

    private void PushSequence(IntPtr L, IList items, int depth)
    {
        EnterNested(L, depth);
        LuaApi.lua_createtable(L, items.Count, 0);
        for (int i = 0; i < items.Count; i++)
        {
            PushObject(L, items[i], depth + 1);
            LuaApi.lua_rawseti(L, -2, i + 1);
        }
    }

    /// <summary>
    /// Refuses keys that Lua's raw set rejects (NaN; values that become nil) before Lua sees them: its error
    /// would unwind straight through the managed frames.
    /// </summary>
    internal static void CheckTableKey(object? key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key), "A Lua table key cannot be nil");
        if (key is double d && double.IsNaN(d) || key is float f && float.IsNaN(f))
            throw new ArgumentException("A Lua table key cannot be NaN", nameof(key));
    }

    /// <summary>Pushes a table key; one that arrives as nil (a destroyed object) is refused before Lua's raw set sees it.</summary>
    internal void PushTableKey(IntPtr L, object key, int depth = 0)
    {
        CheckTableKey(key);
        PushObject(L, key, depth);
        if (LuaApi.lua_type(L, -1) != LuaApi.TNil) return;
        LuaApi.Pop(L, 1);
        throw new ArgumentException($"A Lua table key cannot be a destroyed {key.GetType().Name}", nameof(key));
    }

    private void PushDictionary(IntPtr L, IDictionary dict, int depth)
    {
        EnterNested(L, depth);
        LuaApi.lua_createtable(L, 0, dict.Count);
        // The static type IDictionary matters: its enumerator yields DictionaryEntry, while the
        // one Dictionary has of its own yields KeyValuePair, which this loop could not cast.
        foreach (DictionaryEntry entry in dict)
        {
            PushTableKey(L, entry.Key, depth + 1);
            PushObject(L, entry.Value, depth + 1);
            // A null value arrives as nil, so its key stays absent from the table.
            LuaApi.lua_rawset(L, -3);
        }
    }

    /// <summary>
    /// The natural C# value of a Lua value: null, bool, long (integers), double, string, <see cref="LuaTable"/>,
    /// <see cref="LuaFunction"/>, the C# object of a userdata, or null for what has no counterpart.
    /// </summary>
    internal unsafe object? ToObject(IntPtr L, int idx)
    {
        switch (LuaApi.lua_type(L, idx))
        {
            case LuaApi.TBoolean: return LuaApi.lua_toboolean(L, idx) != 0;
            case LuaApi.TNumber:
                // Goes by the number's subtype, not its value: 3 gives a long, 3.0 a double.
                return LuaApi.lua_isinteger(L, idx) != 0 ? (object)LuaApi.lua_tointegerx(L, idx, null) : LuaApi.lua_tonumberx(L, idx, null);
            case LuaApi.TString: return LuaStrings.Read(L, idx);
            case LuaApi.TTable: return ReferenceAt(L, idx);
            case LuaApi.TFunction: return ReferenceAt(L, idx);
            case LuaApi.TUserdata: return TryGetUserdata(L, idx, out var o) ? o : null;
            case LuaApi.TLightUserdata: return LuaApi.lua_touserdata(L, idx);
            default: return null;
        }
    }

    /// <summary>The value at <paramref name="idx"/> as <paramref name="type"/>, or a <see cref="Interop.LuaArgumentException"/>.</summary>
    internal object? ConvertTo(IntPtr L, int idx, Type type)
    {
        int t = LuaApi.lua_type(L, idx);
        var underlying = Nullable.GetUnderlyingType(type);
        // Scripts report errors with whatever they have, nil included.
        if (type == typeof(Exception) && t <= LuaApi.TNil) return new LuaScriptException("nil");
        // Covers an absent argument (a type below nil) as well as nil: int is refused, int? and
        // string give null.
        if (t <= LuaApi.TNil)
        {
            if (type.IsValueType && underlying is null) throw LuaRead.Expected(L, idx, TypeNames.Of(type));
            return null;
        }
        type = underlying ?? type;
        if (type == typeof(object)) return ToObject(L, idx);
        if (type.IsValueType && shapeByType.TryGetValue(type, out var shape))
            return ReadValue(L, idx, shape) ?? throw LuaRead.Expected(L, idx, shape.LuaName, DescribeValue(L, idx));
        if (type == typeof(string)) return LuaRead.String(L, idx);
        if (type == typeof(bool)) return LuaRead.Boolean(L, idx);
        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal)) return Convert.ChangeType(LuaRead.Number(L, idx), type);
        if (type.IsEnum || Exporting.ValueCodec.IsInteger(type))
        {
            var (min, max) = Exporting.ValueCodec.IntegerRange(type);
            long v = LuaRead.IntegerIn(L, idx, min, max);
            return type.IsEnum ? Enum.ToObject(type, v) : Convert.ChangeType(v, type);
        }
        // Length counts UTF-16 units, so an emoji has at least 2 and falls through to the error at
        // the end.
        if (type == typeof(char) && LuaRead.String(L, idx) is { Length: 1 } one) return one[0];
        if (type == typeof(Type) && t == LuaApi.TString)
        {
            var name = LuaStrings.Read(L, idx)!;
            return ResolveType(name) ?? throw LuaRead.Expected(L, idx, "a type name", $"'{name}', which names no type here");
        }
        // A userdata holding an exception goes on to the userdata branch and comes back as that
        // object; anything else is wrapped, with Value keeping what the script raised.
        if (type == typeof(Exception) && !(t == LuaApi.TUserdata && TryGetUserdata(L, idx, out var ex) && ex is Exception))
            return new LuaScriptException(LuaStrings.Read(L, idx) ?? $"Lua error ({DescribeValue(L, idx)} value)") { Value = ToObject(L, idx) };
        if (type == typeof(byte[]) && t == LuaApi.TString) return LuaStrings.ReadBytes(L, idx);
        if (t == LuaApi.TTable)
        {
            // Arrays and lists are filled as copies, so later changes to them do not reach the Lua
            // table; a LuaTable refers to the table itself.
            if (type == typeof(LuaTable)) return ReferenceAt(L, idx);
            if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(L, idx, type.GetElementType()!);
            if (TypeNames.IsList(type)) return ReadList(L, idx, type);
            if (TypeNames.ListFor(type) is { } list) return ReadList(L, idx, list);
        }
        if (t == LuaApi.TFunction)
        {
            if (type == typeof(LuaFunction)) return ReferenceAt(L, idx);
            if (typeof(Delegate).IsAssignableFrom(type)) return ((LuaFunction)ReferenceAt(L, idx)).ToDelegate(type);
        }
        if (t == LuaApi.TUserdata && TryGetUserdata(L, idx, out var o))
        {
            // Null has to be tested first: IsInstanceOfType(null) is false, so a dead object would
            // be reported as a type error instead of arriving as null.
            if (o is null) return null;
            if (type.IsInstanceOfType(o)) return o;
        }
        throw LuaRead.Expected(L, idx, TypeNames.Of(type), DescribeValue(L, idx));
    }

    private Array ReadArray(IntPtr L, int idx, Type element)
    {
        // The raw length ignores __len, so no script code runs here. In a table with nil holes it
        // may be any border.
        int n = (int)LuaApi.lua_rawlen(L, idx);
        var array = Array.CreateInstance(element, n);
        ForEachElement(L, idx, n, element, (i, v) => array.SetValue(v, i));
        return array;
    }

    private IList ReadList(IntPtr L, int idx, Type listType)
    {
        int n = (int)LuaApi.lua_rawlen(L, idx);
        var list = (IList)Activator.CreateInstance(listType, n)!;
        ForEachElement(L, idx, n, listType.GetGenericArguments()[0], (_, v) => list.Add(v));
        return list;
    }

    /// <summary>
    /// Nested reads need no depth limit, because they follow the requested type and not the table:
    /// List&lt;List&lt;int&gt;&gt; goes two levels down, and for an element type of object a table
    /// that holds itself comes back as a reference.
    /// </summary>
    private void ForEachElement(IntPtr L, int idx, int n, Type element, Action<int, object?> take)
    {
        // A negative index would shift once an element is pushed, so it is made absolute: with 5
        // values on the stack, -1 becomes 5. The sum holds for ordinary stack slots, not for
        // pseudo-indices such as the registry.
        int table = idx < 0 ? LuaApi.lua_gettop(L) + idx + 1 : idx;
        EnsureStack(L, 2);
        for (int i = 0; i < n; i++)
        {
            LuaApi.lua_rawgeti(L, table, i + 1);
            try
            {
                take(i, ConvertTo(L, -1, element));
            }
            catch (Interop.LuaArgumentException e)
            {
                // The inner error speaks of the element's temporary slot, so it is raised again
                // for the table with the position in front. Nesting adds up: {{1}, {"x"}} read as
                // List<List<int>> reports "element 2: element 1: …".
                throw new Interop.LuaArgumentException(table, $"element {i + 1}: {e.Problem}");
            }
            finally
            {
                // Runs on failure too, so a refused element does not stay on the stack.
                LuaApi.Pop(L, 1);
            }
        }
    }
}
