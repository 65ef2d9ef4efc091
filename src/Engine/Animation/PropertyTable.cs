/*
 * Turns curve targets (node path, component, property) into slot numbers, and writes a frame's
 * values through the setter stored for each slot. FloatSlot and ObjectSlot bind a target on first
 * request and return the same slot for it afterwards; Apply then runs the setters of the slots
 * flagged as written. Number targets take one of three routes: transform parts and the active flag
 * go to a TransformTarget per node, "material." paths to MaterialAccess, and the rest to accessors
 * compiled by MemberAccess. Transform setters only collect values, which reach the node when Apply
 * flushes them at its end.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// The properties one animator writes, as numbered slots: a float slot per animated number, an object slot
/// per animated reference. Bound once per clip and target; resolving names costs reflection once, writing
/// costs a delegate call. Transform parts of one node are gathered and written once per frame. Main thread.
/// </summary>
internal sealed class PropertyTable
{
    /// <summary>
    /// Slots are positions in the sink lists, and each default sits at the same index as its sink.
    /// Entries are only appended, so a slot number handed out stays valid for the table's life.
    /// </summary>
    private readonly Dictionary<(Node, string, string), int> floatIndex = new();
    private readonly Dictionary<(Node, string, string), int> objectIndex = new();
    private readonly List<Action<float>> floatSinks = new();
    private readonly List<Action<object?>> objectSinks = new();
    /// <summary>
    /// The value each property had when its slot was bound, read before this table writes to that
    /// slot.
    /// </summary>
    private readonly List<float> defaults = new();
    private readonly List<object?> objectDefaults = new();
    private readonly Dictionary<Node, TransformTarget> transforms = new();
    private readonly List<TransformTarget> transformList = new();
    private readonly Dictionary<Component, Assets.Material> ownMaterials = new();

    public int FloatCount => floatSinks.Count;
    public int ObjectCount => objectSinks.Count;
    public float Default(int slot) => defaults[slot];
    public object? ObjectDefault(int slot) => objectDefaults[slot];

    /// <summary>The slot of a number below <paramref name="root"/>, or -1 when nothing there matches.</summary>
    public int FloatSlot(Node root, CurveTarget target)
    {
        var node = target.path.Length == 0 ? root : root.Find(target.path);
        if (node is null) return -1;
        // The key holds the node found, not the path, so two clips that animate the same property
        // by the same names share one slot. A failed lookup is not recorded here: the next request
        // for it searches again, which is why callers keep the -1.
        var key = (node, target.component, target.property);
        if (floatIndex.TryGetValue(key, out int slot)) return slot;
        if (!BindFloat(node, target, out var get, out var set)) return -1;
        slot = floatSinks.Count;
        floatSinks.Add(set);
        defaults.Add(get());
        floatIndex[key] = slot;
        return slot;
    }

    public int ObjectSlot(Node root, CurveTarget target)
    {
        var node = target.path.Length == 0 ? root : root.Find(target.path);
        var component = node is null ? null : FindComponent(node, target.component);
        if (component is null) return -1;
        var key = (node!, target.component, target.property);
        if (objectIndex.TryGetValue(key, out int slot)) return slot;
        // A public property is preferred to a public field of the same name; the member is looked
        // up once and captured by the sink.
        var member = (MemberInfo?)component.GetType().GetProperty(target.property) ?? component.GetType().GetField(target.property);
        if (member is null) return -1;
        slot = objectSinks.Count;
        objectSinks.Add(v => SetMember(member, component, v));
        objectDefaults.Add(member is PropertyInfo p ? p.GetValue(component) : ((FieldInfo)member).GetValue(component));
        objectIndex[key] = slot;
        return slot;
    }

    /// <summary>
    /// The spans are indexed by slot and must cover FloatCount and ObjectCount. Flushing comes last
    /// because the transform sinks merely store their parts; before the loops it would put out the
    /// previous call's values.
    /// </summary>
    public void Apply(ReadOnlySpan<float> values, ReadOnlySpan<bool> written, ReadOnlySpan<object?> objects, ReadOnlySpan<bool> objectsWritten)
    {
        for (int i = 0; i < floatSinks.Count; i++) if (written[i]) floatSinks[i](values[i]);
        for (int i = 0; i < objectSinks.Count; i++) if (objectsWritten[i]) objectSinks[i](objects[i]);
        foreach (var t in transformList) t.Flush();
    }

    private bool BindFloat(Node node, CurveTarget target, out Func<float> get, out Action<float> set)
    {
        if (target.component is "" or "Node" or "Transform") return BindTransform(node, target.property, out get, out set);
        // Harmless accessors, so that both out parameters are set on the paths that return false.
        get = () => 0f;
        set = _ => { };
        var component = FindComponent(node, target.component);
        if (component is null) return false;
        if (target.property.StartsWith("material.", StringComparison.Ordinal))
            return MaterialAccess.Bind(component, target.property["material.".Length..], ownMaterials, out get, out set);
        try
        {
            // The compiled pair takes the component as an argument; the lambdas below tie it to
            // this one. A missing member, an unsupported type or a path of three parts throws,
            // which ends as a warning and slot -1.
            var (getter, setter) = MemberAccess.Compile(component.GetType(), target.property);
            get = () => getter(component);
            set = v => setter(component, v);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"ANIMATION: cannot animate {target.component}.{target.property} on '{node.name}': {e.Message}");
            return false;
        }
    }

    private bool BindTransform(Node node, string property, out Func<float> get, out Action<float> set)
    {
        // Curves on one node must share one target, since it is what merges x, y and z into a
        // single assignment.
        if (!transforms.TryGetValue(node, out var t))
        {
            t = new TransformTarget(node);
            transforms[node] = t;
            transformList.Add(t);
        }
        var target = t;
        (get, set) = property switch
        {
            "active" or "m_IsActive" => (() => node.activeSelf ? 1f : 0f, v => target.SetActive(v > 0.5f)),
            _ => TransformPart(target, property),
        };
        // TransformPart answers an unknown property with a pair of nulls, which becomes false here
        // and -1 in FloatSlot.
        return get is not null;
    }

    /// <summary>
    /// Splits at the last dot: "localPosition.y" gives part 0, axis 1. The part number also picks
    /// the dirty bit in TransformTarget, so the two must stay in step.
    /// </summary>
    private static (Func<float>, Action<float>) TransformPart(TransformTarget t, string property)
    {
        int dot = property.LastIndexOf('.');
        if (dot < 0) return (null!, null!);
        int axis = property[(dot + 1)..] switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
        int part = property[..dot] switch
        {
            "localPosition" or "m_LocalPosition" => 0,
            "localEulerAngles" or "localEulerAnglesRaw" or "m_LocalEulerAngles" => 1,
            "localScale" or "m_LocalScale" => 2,
            "localRotation" or "m_LocalRotation" => 3,
            _ => -1,
        };
        // Only a quaternion has a fourth part, so "localRotation.w" becomes axis 3 while
        // "localScale.w" keeps -1 and is refused.
        if (part == 3 && property.EndsWith(".w")) axis = 3;
        if (axis < 0 || part < 0) return (null!, null!);
        return (() => t.Read(part, axis), v => t.Write(part, axis, v));
    }

    /// <summary>
    /// Compares the concrete type's short or full name, so a base class name does not match; with
    /// several components of one type the first is taken.
    /// </summary>
    private static Component? FindComponent(Node node, string typeName)
    {
        foreach (var c in node.GetComponents<Component>())
            if (c.GetType().Name == typeName || c.GetType().FullName == typeName) return c;
        return null;
    }

    /// <summary>
    /// A value of the wrong type is dropped rather than thrown on, and so is a write to a property
    /// without a setter; null is passed on to the member.
    /// </summary>
    private static void SetMember(MemberInfo member, object target, object? value)
    {
        var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        if (value is not null && !type.IsInstanceOfType(value)) return;
        if (member is PropertyInfo prop) { if (prop.CanWrite) prop.SetValue(target, value); }
        else ((FieldInfo)member).SetValue(target, value);
    }

    /// <summary>A node's local position, Euler or quaternion rotation and scale gathered from their parts, written once.</summary>
    private sealed class TransformTarget(Node node)
    {
        private Vector3 position, euler, scale;
        private Quaternion rotation;
        /// <summary>
        /// One bit per part with pending writes: 1 position, 2 Euler angles, 4 scale, 8 quaternion.
        /// </summary>
        private byte dirty;
        private bool? active;

        public float Read(int part, int axis)
        {
            if (part == 3)
            {
                var q = node.localRotation;
                return axis switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W };
            }
            return Component(part switch
            {
                0 => node.localPosition,
                1 => node.localEulerAngles,
                _ => node.localScale,
            }, axis);
        }

        public void Write(int part, int axis, float value)
        {
            // The first write to a part since the last flush loads the node's current value, so
            // axes without a curve keep theirs. Animating only localPosition.y on a node at (3, 0,
            // 5) with value 2 flushes (3, 2, 5).
            if ((dirty & (1 << part)) == 0)
            {
                dirty |= (byte)(1 << part);
                if (part == 0) position = node.localPosition;
                else if (part == 1) euler = node.localEulerAngles;
                else if (part == 2) scale = node.localScale;
                else rotation = node.localRotation;
            }
            if (part == 3)
            {
                if (axis == 0) rotation.X = value; else if (axis == 1) rotation.Y = value; else if (axis == 2) rotation.Z = value; else rotation.W = value;
                return;
            }
            ref var v = ref part == 0 ? ref position : ref part == 1 ? ref euler : ref scale;
            if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        }

        public void SetActive(bool value) => active = value;

        /// <summary>
        /// Writes the parts whose bit is set. The quaternion follows the Euler angles, so it has
        /// the last word when both are animated; one with a squared length of 1e-12 or less has no
        /// usable direction and leaves the rotation alone.
        /// </summary>
        public void Flush()
        {
            if ((dirty & 1) != 0) node.localPosition = position;
            if ((dirty & 2) != 0) node.localEulerAngles = euler;
            if ((dirty & 4) != 0) node.localScale = scale;
            // Blended quaternion parts come back as a rotation once normalised.
            if ((dirty & 8) != 0 && rotation.LengthSquared() > 1e-12f) node.localRotation = Quaternion.Normalize(rotation);
            // Clearing the bits makes the next write load the node afresh, so changes made to it
            // between frames are picked up.
            dirty = 0;
            // The node is switched only when its state differs, sparing it a SetActive call on
            // every frame.
            if (active is bool a && node.activeSelf != a) node.SetActive(a);
            active = null;
        }

        private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    }
}

/// <summary>
/// A number of a component's material: <c>_Tint.a</c> (a colour's channel), <c>_Offset.y</c> (a vector's part) or
/// <c>_Glow</c> (a float). The component's own copy of the material is animated, so that others sharing it keep theirs.
/// </summary>
internal static class MaterialAccess
{
    /// <param name="copies">The copies already made for this table, so that every curve on one component's
    /// material animates the same copy.</param>
    public static bool Bind(Component component, string path, Dictionary<Component, Assets.Material> copies,
        out Func<float> get, out Action<float> set)
    {
        get = () => 0f;
        set = _ => { };
        if (path.Length == 0) return false;
        // The component's material is replaced on the first curve only; later curves find that
        // copy here, otherwise each would animate a different one.
        if (!copies.TryGetValue(component, out var m))
        {
            if (OwnMaterial(component) is not { } made) return false;
            copies[component] = m = made;
        }
        int dot = path.LastIndexOf('.');
        string name = dot < 0 ? path : path[..dot], part = dot < 0 ? "" : path[(dot + 1)..];
        // At most one index is 0 or more, as the two sets share no letter. IndexOf also finds an
        // empty string at 0 and a run such as "rg", hence the separate empty case and the length
        // test below.
        int colour = "rgba".IndexOf(part, StringComparison.Ordinal), vector = "xyzw".IndexOf(part, StringComparison.Ordinal);
        if (part.Length == 0)
        {
            (get, set) = (() => m.GetFloat(name), v => m.SetFloat(name, v));
            return true;
        }
        if (part.Length != 1 || (colour < 0 && vector < 0)) return false;
        if (colour >= 0)
        {
            // The colour is read again on each write, so curves on r, g, b and a can each change
            // their channel without undoing the others.
            get = () => Channel(m.GetColor(name), colour);
            set = v => m.SetColor(name, WithChannel(m.GetColor(name), colour, v));
        }
        else
        {
            get = () => m.GetVector(name)[vector];
            set = v => { var x = m.GetVector(name); x[vector] = v; m.SetVector(name, x); };
        }
        return true;
    }

    /// <summary>
    /// Besides a MeshRenderer, this serves components with a public field named "material" of
    /// exactly the Material type. The copy is stored back in that field so that the component uses
    /// what is animated; an empty field gives null and the bind fails.
    /// </summary>
    private static Assets.Material? OwnMaterial(Component c)
    {
        if (c is Rendering.Models.MeshRenderer r) return r.instanceMaterial;
        var member = c.GetType().GetField("material") is { } f && f.FieldType == typeof(Assets.Material) ? f : null;
        if (member?.GetValue(c) is not Assets.Material shared) return null;
        var own = new Assets.Material(shared) { name = shared.name + " (Instance)" };
        member.SetValue(c, own);
        return own;
    }

    private static float Channel(Mathematics.Color c, int i) => i switch { 0 => c.r, 1 => c.g, 2 => c.b, _ => c.a };

    private static Mathematics.Color WithChannel(Mathematics.Color c, int i, float v)
    {
        if (i == 0) c.r = v; else if (i == 1) c.g = v; else if (i == 2) c.b = v; else c.a = v;
        return c;
    }
}

/// <summary>Compiled reads and writes of a number inside a component: a field or property, or one level
/// into a struct (<c>color.a</c>, <c>anchoredPosition.x</c>, <c>sizeDelta.y</c>).</summary>
internal static class MemberAccess
{
    /// <summary>
    /// Builds a getter and setter that cast the component to the given type, so they may only be
    /// called with instances of it.
    /// </summary>
    public static (Func<Component, float> get, Action<Component, float> set) Compile(Type type, string path)
    {
        var parts = path.Split('.');
        if (parts.Length is < 1 or > 2) throw new ArgumentException($"expected 'member' or 'member.part', found '{path}'");
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        var typed = Expression.Convert(c, type);
        var outer = Member(typed, parts[0]);
        if (parts.Length == 1)
        {
            var get = Expression.Lambda<Func<Component, float>>(ToFloat(outer), c);
            var set = Expression.Lambda<Action<Component, float>>(Expression.Assign(outer, FromFloat(v, outer.Type)), c, v);
            return (get.Compile(), set.Compile());
        }
        // A struct read from a property is a copy, and setting a part of it would be lost. The
        // setter therefore loads the whole value, changes the part and stores it back: for
        // "color.a", tmp = c.color, tmp.a = v, c.color = tmp.
        var tmp = Expression.Variable(outer.Type, "tmp");
        var inner = Member(tmp, parts[1]);
        var getter = Expression.Lambda<Func<Component, float>>(ToFloat(Member(outer, parts[1])), c);
        var body = Expression.Block([tmp],
            Expression.Assign(tmp, outer),
            Expression.Assign(inner, FromFloat(v, inner.Type)),
            Expression.Assign(outer, tmp));
        return (getter.Compile(), Expression.Lambda<Action<Component, float>>(body, c, v).Compile());
    }

    /// <summary>
    /// Requires a member that can be both read and written, since the getter and setter share it.
    /// If the name fails as given, a field with its first letter raised is tried: "x" finds X on a
    /// Vector2.
    /// </summary>
    private static MemberExpression Member(Expression target, string name)
    {
        var t = target.Type;
        if (t.GetProperty(name) is { CanRead: true, CanWrite: true } p) return Expression.Property(target, p);
        if (t.GetField(name) is { IsInitOnly: false } f) return Expression.Field(target, f);
        // The vector types of System.Numerics use capitals.
        string upper = name.Length > 0 ? char.ToUpperInvariant(name[0]) + name[1..] : name;
        if (upper != name && t.GetField(upper) is { IsInitOnly: false } fu) return Expression.Field(target, fu);
        throw new ArgumentException($"{t.Name} has no writable '{name}'");
    }

    /// <summary>
    /// Booleans read as 1 or 0, matching the 0.5 threshold in FromFloat; a type with no conversion
    /// to float makes Expression.Convert throw, which BindFloat catches.
    /// </summary>
    private static Expression ToFloat(Expression e) => e.Type == typeof(bool)
        ? Expression.Condition(e, Expression.Constant(1f), Expression.Constant(0f))
        : Expression.Convert(e, typeof(float));

    private static Expression FromFloat(Expression v, Type to)
    {
        if (to == typeof(bool)) return Expression.GreaterThan(v, Expression.Constant(0.5f));
        // Rounds first because the conversion alone would cut 2.9 down to 2. MathF.Round sends
        // halves to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
        if (to == typeof(int)) return Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, v), typeof(int));
        if (to == typeof(float)) return v;
        if (to == typeof(double)) return Expression.Convert(v, typeof(double));
        throw new ArgumentException($"cannot animate a value of type {to.Name}");
    }
}
