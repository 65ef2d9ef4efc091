/*
 * Implements indexing, assignment, printing, equality and arithmetic for small userdata values
 * made of double components, and the constructors that scripts call to make them. CreateMetatable
 * wires one set of call targets into a metatable for each shape, while PublishConstructor creates
 * targets bound to a single shape. At run time a target's Invoke finds its operands on the Lua
 * stack as ValueBlock pointers, pushes its result and returns the number of results. Failures are
 * thrown as exceptions, which the Dispatcher turns into Lua errors.
 */
using System.Globalization;
using System.Text;
using LuaBinding.Interop;
using LuaBinding.Native;
using LuaBinding.Values;

namespace LuaBinding.Exporting;

/// <summary>The metamethods of value userdata (vectors, colours), shared by every shape of one environment.</summary>
internal sealed unsafe class ValueMetamethods(LuaEnv env)
{
    private delegate double Combine(double a, double b);

    /// <summary>
    /// These targets hold no shape; they work from the Kind stored in each operand, which is why
    /// several metatables can share them. Only mul and div accept a plain number: v * 2 scales
    /// every field, while v + 2 is an error.
    /// </summary>
    private readonly CallTarget index = new IndexTarget(env), newIndex = new NewIndexTarget(env), text = new TextTarget(env),
        equal = new EqualTarget(env), negate = new NegateTarget(env),
        add = new ArithmeticTarget(env, "__add", (a, b) => a + b, scalars: false),
        sub = new ArithmeticTarget(env, "__sub", (a, b) => a - b, scalars: false),
        mul = new ArithmeticTarget(env, "__mul", (a, b) => a * b, scalars: true),
        div = new ArithmeticTarget(env, "__div", (a, b) => a / b, scalars: true);

    /// <summary>
    /// Returns the registry key of a new metatable; luaL_ref pops the table itself. The 12 only
    /// preallocates slots and does not limit the number of entries.
    /// </summary>
    public int CreateMetatable(IntPtr L, ValueShape shape)
    {
        LuaApi.lua_createtable(L, 0, 12);
        Metamethods.Set(L, "__name", () => LuaStrings.Push(L, shape.LuaName));
        Metamethods.Protect(L);
        foreach (var (name, target) in new[] { ("__index", index), ("__newindex", newIndex), ("__tostring", text), ("__eq", equal),
                     ("__unm", negate), ("__add", add), ("__sub", sub), ("__mul", mul), ("__div", div) })
            Metamethods.Set(L, name, () => env.PushCallable(L, target));
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>The global table of the shape: <c>Vector3(x, y, z)</c> and <c>Vector3.new(x, y, z)</c> make values.</summary>
    public void PublishConstructor(IntPtr L, ValueShape shape)
    {
        var make = new ConstructTarget(env, shape);
        LuaNames.PushTableAt(L, shape.LuaName);
        Metamethods.Set(L, "new", () => env.PushCallable(L, make));
        LuaApi.lua_createtable(L, 0, 2);
        // Lua passes the called table as argument 1 of __call, so the x of Vector3(x, y, z) sits
        // at index 2, while for Vector3.new(x, y, z) it sits at index 1. Hence two targets with
        // different bases.
        Metamethods.Set(L, "__call", () => env.PushCallable(L, new ConstructTarget(env, shape, argBase: 2)));
        Metamethods.Protect(L);
        // Setting the metatable pops it, which leaves the shape's table on top for the final Pop.
        LuaApi.lua_setmetatable(L, -2);
        LuaApi.Pop(L, 1);
    }

    /// <summary>
    /// The returned pointer leads into memory owned by Lua, so use it only while the value is still
    /// on the stack or otherwise reachable.
    /// </summary>
    private static LuaEnv.ValueBlock* Self(LuaEnv env, IntPtr L, int idx, string what)
    {
        var block = env.ValueAt(L, idx);
        return block is not null ? block : throw new LuaCallException($"{what}: a vector or colour expected, got {env.DescribeValue(L, idx)}");
    }

    /// <summary>The component named by the key at <paramref name="idx"/>, or -1.</summary>
    private static int Component(IntPtr L, int idx, ValueShape shape)
    {
        // The type is tested first because lua_tolstring would convert a number key to a string in
        // place on the stack.
        if (LuaApi.lua_type(L, idx) != LuaApi.TString) return -1;
        nuint len;
        var p = (byte*)LuaApi.lua_tolstring(L, idx, &len);
        // The length test also keeps an empty key away from p[0]. With fields "xyz", the key "y"
        // gives 1, and both "w" and "xy" give -1.
        return len == 1 ? shape.Fields.IndexOf((char)p[0]) : -1;
    }

    private sealed class ConstructTarget(LuaEnv env, ValueShape shape, int argBase = 1) : CallTarget(env)
    {
        public override string Name => shape.LuaName;
        public override int ArgBase => argBase;

        public override int Invoke(IntPtr L)
        {
            int top = LuaApi.lua_gettop(L);
            // Arguments are gathered here before the value is pushed, so a bad one throws before
            // any userdata is created.
            var c = stackalloc double[ValueShape.MaxComponents];
            // Nil and absent arguments take the shape's Missing value for that component. With
            // three fields, new(1, nil) has top 2: component 0 is 1, component 1 is nil, and
            // component 2 lies above top, so the last two come from Missing.
            for (int i = 0; i < ValueShape.MaxComponents; i++)
                c[i] = i >= shape.Fields.Length ? 0
                    : argBase + i > top || LuaRead.IsMissing(L, argBase + i) ? shape.Missing[i] : LuaRead.Number(L, argBase + i);
            var block = Env.PushValue(L, shape);
            // Slots beyond the shape's fields are written as zero, because EqualTarget compares
            // every slot.
            for (int i = 0; i < ValueShape.MaxComponents; i++) block->Components[i] = c[i];
            return 1;
        }
    }

    private sealed class IndexTarget(LuaEnv env) : CallTarget(env)
    {
        public override string Name => "__index";

        public override int Invoke(IntPtr L)
        {
            var block = Self(Env, L, 1, Name);
            int i = Component(L, 2, Env.ShapeAt(block->Kind));
            // An unknown key reads as nil, whereas NewIndexTarget throws for the same key.
            if (i < 0) LuaApi.lua_pushnil(L);
            else LuaApi.lua_pushnumber(L, block->Components[i]);
            return 1;
        }
    }

    private sealed class NewIndexTarget(LuaEnv env) : CallTarget(env)
    {
        public override string Name => "__newindex";

        public override int Invoke(IntPtr L)
        {
            var block = Self(Env, L, 1, Name);
            var shape = Env.ShapeAt(block->Kind);
            int i = Component(L, 2, shape);
            if (i < 0) throw new LuaCallException($"{shape.LuaName} has no field '{LuaStrings.Read(L, 2) ?? Env.DescribeValue(L, 2)}' (its fields are {string.Join(", ", shape.Fields.ToCharArray())})");
            // Changes the userdata in place, so every Lua variable that refers to this value sees
            // the new component.
            block->Components[i] = LuaRead.Number(L, 3);
            return 0;
        }

        /// <summary>
        /// Replaces the numbered text, which would otherwise blame argument #3 of '__newindex'.
        /// </summary>
        protected override string DescribeArgument(LuaArgumentException arg) => $"bad value for a {arg.Problem}";
    }

    private sealed class TextTarget(LuaEnv env) : CallTarget(env)
    {
        public override string Name => "__tostring";

        public override int Invoke(IntPtr L)
        {
            var block = Self(Env, L, 1, Name);
            var shape = Env.ShapeAt(block->Kind);
            var s = new StringBuilder(shape.LuaName).Append('(');
            for (int i = 0; i < shape.Fields.Length; i++)
            {
                if (i > 0) s.Append(", ");
                // Keeps at most six decimals and drops trailing zeros: 1 prints as 1 and a third
                // as 0.333333. The invariant culture keeps the decimal point distinct from the
                // commas between components.
                s.Append(block->Components[i].ToString("0.######", CultureInfo.InvariantCulture));
            }
            LuaStrings.Push(L, s.Append(')').ToString());
            return 1;
        }
    }

    private sealed class EqualTarget(LuaEnv env) : CallTarget(env)
    {
        public override string Name => "__eq";

        public override int Invoke(IntPtr L)
        {
            var a = Env.ValueAt(L, 1);
            var b = Env.ValueAt(L, 2);
            // Lua also calls __eq when only one of two userdata is a value of this sort, so a
            // foreign operand gives false, not an error.
            bool equal = a is not null && b is not null && a->Kind == b->Kind;
            // The comparison is exact, without tolerance, and a NaN component makes two separate
            // values unequal.
            for (int i = 0; equal && i < ValueShape.MaxComponents; i++) equal = a->Components[i] == b->Components[i];
            LuaApi.lua_pushboolean(L, equal ? 1 : 0);
            return 1;
        }
    }

    private sealed class NegateTarget(LuaEnv env) : CallTarget(env)
    {
        public override string Name => "__unm";

        public override int Invoke(IntPtr L)
        {
            var a = Self(Env, L, 1, Name);
            // PushValue allocates and may run Lua's collector; the operand survives because it is
            // still at stack index 1.
            var r = Env.PushValue(L, Env.ShapeAt(a->Kind));
            for (int i = 0; i < ValueShape.MaxComponents; i++) r->Components[i] = -a->Components[i];
            return 1;
        }
    }

    /// <summary>value op value (the same shape) component-wise; with <paramref name="scalars"/> also value op number and number op value.</summary>
    private sealed class ArithmeticTarget(LuaEnv env, string name, Combine op, bool scalars) : CallTarget(env)
    {
        public override string Name => name;

        public override int Invoke(IntPtr L)
        {
            var a = Env.ValueAt(L, 1);
            var b = Env.ValueAt(L, 2);
            // Either operand may be the plain number, so the shape comes from whichever is a
            // value. When neither is, Self throws.
            var shape = Env.ShapeAt((a is not null ? a : b is not null ? b : Self(Env, L, 1, name))->Kind);
            if (a is not null && b is not null && a->Kind != b->Kind || (a is null || b is null) && !scalars)
                throw new LuaCallException($"cannot apply {name[2..]} to {Env.DescribeValue(L, 1)} and {Env.DescribeValue(L, 2)}");
            // At most one of these reads a number, and a non-number operand throws here, before
            // the result is pushed. For 2 / v with components 4 and 8, x is 2 and the results are
            // 0.5 and 0.25.
            double x = a is null ? LuaRead.Number(L, 1) : 0, y = b is null ? LuaRead.Number(L, 2) : 0;
            var r = Env.PushValue(L, shape);
            // Stops at the shape's fields: dividing the zeros in unused slots would give NaN, and
            // EqualTarget would then find equal results unequal.
            for (int i = 0; i < shape.Fields.Length; i++)
                r->Components[i] = op(a is null ? x : a->Components[i], b is null ? y : b->Components[i]);
            return 1;
        }
    }
}
