/*
 * Turns a Lua value into a JSON node by mutual recursion: Convert chooses by the kind of value,
 * and FromTable builds the node and hands each element back to Convert. The set of tables on the
 * current path goes along, serving as both cycle check and depth count. A refused value throws
 * ArgumentException out of the whole conversion.
 */
using System.Globalization;
using Engine.Json;
using LuaBinding;

public partial class LuaJson
{
    /// <summary>Lua tables as JSON values.</summary>
    private static class LuaTables
    {
        private const int MaxDepth = 200;

        /// <summary>
        /// A sequence (keys 1..n, n at least 1) becomes an array, any other table an object with its keys as text;
        /// <paramref name="owner"/> may not appear inside (it would contain itself).
        /// </summary>
        public static JsonNode ToJson(object? value, JsonNode owner) => Convert(value, owner, new HashSet<LuaTable>(ReferenceEqualityComparer.Instance));

        private static JsonNode Convert(object? value, JsonNode owner, HashSet<LuaTable> path)
        {
            switch (value)
            {
                case LuaFunction:
                    throw new ArgumentException("A Lua function cannot be written as JSON");
                case JsonNode node when ReferenceEquals(node, owner) || Reaches(node, owner):
                    throw new ArgumentException("A JSON node cannot contain itself");
                case LuaTable table:
                    if (path.Count >= MaxDepth) throw new ArgumentException($"A Lua table nested more than {MaxDepth} levels deep cannot be written as JSON");
                    if (!path.Add(table)) throw new ArgumentException("A Lua table that contains itself cannot be written as JSON");
                    var result = FromTable(table, owner, path);
                    // Only the tables being converted right now stay in the set, so one table may
                    // appear twice side by side and is then written twice.
                    path.Remove(table);
                    return result;
                default:
                    return From(value);
            }
        }

        private static JsonNode FromTable(LuaTable table, JsonNode owner, HashSet<LuaTable> path)
        {
            var pairs = table.Pairs();
            var node = new JsonNode();
            int n = table.Length;
            // Keys are distinct, so n integer keys within 1..n are exactly 1..n. A table {10, 20,
            // x = 1} may have length 2 but has 3 pairs, so it becomes an object with keys "1", "2"
            // and "x".
            if (n > 0 && n == pairs.Count && pairs.All(p => p.Key is long k && k >= 1 && k <= n))
            {
                for (int i = 1; i <= n; i++) node.Add(Convert(table[(long)i], owner, path));
                return node;
            }
            // Makes the node an object before any member is added, so an empty table comes out as
            // an object too.
            node.SetObject();
            foreach (var (key, value) in pairs) node.SetMember(KeyText(key), Convert(value, owner, path));
            return node;
        }

        private static string KeyText(object key) => key switch
        {
            string s => s,
            bool b => b ? "true" : "false",
            long or double => System.Convert.ToString(key, CultureInfo.InvariantCulture)!,
            _ => throw new ArgumentException($"A JSON object key is a string or a number, got {key.GetType().Name}"),
        };
    }
}
