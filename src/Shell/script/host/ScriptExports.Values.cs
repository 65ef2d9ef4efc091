using System.Numerics;
using Engine.Json;
using Engine.Mathematics;
using LuaBinding;

public static partial class ScriptExports
{
    private static void RegisterValues(LuaEnv env)
    {
        // Colours cross as values like the vectors; Color(r, g, b) is opaque.
        env.RegisterValueShape<Color>("Color", "rgba", c => new Vector4(c.r, c.g, c.b, c.a), v => new Color(v.X, v.Y, v.Z, v.W),
            missing: new Vector4(0, 0, 0, 1));
        env.RegisterTableView<JsonNode>(JsonMember, n => n.Count, JsonPairs);
        env.TypeResolver = name => componentTypes.Value.GetValueOrDefault(name);
    }

    /// <summary>Component types by name and full name, for the parameters that take a type ("Image", "LuaBehaviour").</summary>
    private static readonly Lazy<Dictionary<string, Type>> componentTypes = new(() =>
    {
        var byName = new Dictionary<string, Type>();
        foreach (var assembly in new[] { typeof(Engine.Scene.Component).Assembly, typeof(ScriptExports).Assembly })
            foreach (var t in assembly.GetExportedTypes().Where(t => typeof(Engine.Scene.Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters))
            {
                byName.TryAdd(t.Name, t);
                byName.TryAdd(t.FullName!, t);
            }
        return byName;
    });

    /// <summary>node.key, node[1] (scripts count from 1); none for what the node does not have.</summary>
    private static JsonNode? JsonMember(JsonNode node, object key) => key switch
    {
        string name => node.Get(name),
        long i when i >= 1 && i <= node.Count && (node.IsArray || node.IsObject) => node[(int)(i - 1)],
        double d when d == Math.Floor(d) && d is >= 1 and <= int.MaxValue => JsonMember(node, (long)d),
        _ => null,
    };

    private static IEnumerable<KeyValuePair<object, object?>> JsonPairs(JsonNode node) =>
        node.IsObject
            ? node.Members.Select(m => new KeyValuePair<object, object?>(m.Key, m.Value))
            : node.Select((element, i) => new KeyValuePair<object, object?>((long)(i + 1), element));
}
