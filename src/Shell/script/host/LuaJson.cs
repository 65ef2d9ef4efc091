using Engine.Json;
using LuaBinding;

/// <summary>
/// A JSON node the scripts create and fill; an object or an array by its first operation. A Lua table given as
/// a value is written as a JSON array (keys 1..n) or object; a node or table that would contain itself is refused.
/// </summary>
public partial class LuaJson : JsonNode
{
    public void AddList(object? value) => Add(ToNode(value));

    public void AddElement(string key, object? value) => SetMember(key, ToNode(value));

    public JsonNode GetIndex(int index) => this[index];

    public JsonNode GetJson(string key) => this[key];

    public void SetJson(string key, string value) => SetMember(key, new JsonNode(value));

    public string ToLuaStr() => ToJson();

    private object? ToNode(object? value)
    {
        if (value is JsonNode node && (ReferenceEquals(node, this) || Reaches(node, this)))
            throw new ArgumentException("A JSON node cannot contain itself");
        return value is LuaTable or LuaFunction ? LuaTables.ToJson(value, this) : value;
    }

    /// <summary>Whether <paramref name="target"/> lies somewhere inside <paramref name="from"/>.</summary>
    private static bool Reaches(JsonNode from, JsonNode target)
    {
        var pending = new Stack<JsonNode>([from]);
        var seen = new HashSet<JsonNode>(ReferenceEqualityComparer.Instance);
        while (pending.TryPop(out var n))
        {
            foreach (var child in n)
            {
                if (ReferenceEquals(child, target)) return true;
                if (seen.Add(child)) pending.Push(child);
            }
        }
        return false;
    }
}
