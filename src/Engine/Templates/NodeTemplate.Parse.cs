/*
 * Turns template JSON into a tree of NodeShape objects without creating any node or component.
 * Parse reads the text and starts ReadNode at the root; ReadNode checks one node, reads its own
 * values and components, then calls itself for each child. Component types are looked up by name
 * here, and each field value is read for the member it will fill, while references are resolved
 * only when Instantiate applies the fields. Errors surface as FormatException carrying the place,
 * and Parse puts the template name in front.
 */
using System.Numerics;
using System.Reflection;
using Engine.Json;
using Engine.Logging;
using Engine.Mathematics;

namespace Engine.Templates;

public sealed partial class NodeTemplate
{
    /// <summary>
    /// The full name, because ComponentTypes.Find matches full names before simple ones, so another
    /// type called UIRect cannot make the lookup ambiguous.
    /// </summary>
    private const string RectType = "Engine.UI.UIRect";

    /// <summary>
    /// ReadNode rejects a key that is not listed here, so a new node key must be added to this set
    /// as well as read there. Matching is case-sensitive: "Name" is refused.
    /// </summary>
    private static readonly HashSet<string> nodeKeys =
        ["name", "active", "layer", "tag", "position", "rotation", "scale", "rect", "components", "children"];

    /// <summary>
    /// Reads a template from UTF-8 JSON. Throws <see cref="FormatException"/> naming the template, the place and
    /// what was expected when the text is not a template. Any thread.
    /// </summary>
    public static NodeTemplate Parse(string name, byte[] json)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(json);
        JsonNode doc;
        try { doc = JsonNode.Parse(json); }
        catch (FormatException e) { throw new FormatException($"Template '{name}' is not valid JSON: {e.Message}", e); }
        // The null place marks the root, whose path stays empty.
        try { return new NodeTemplate(name, ReadNode(doc, "", null)); }
        catch (FormatException e) { throw new FormatException($"Template '{name}': {e.Message}", e); }
    }

    // where: the place of a child in its parent's list; null for the root.
    private static NodeShape ReadNode(JsonNode json, string path, Place? where)
    {
        // A function rather than a string, so the place is formatted only when an error needs it.
        // It serves the checks made before the node's name is known; later messages use label.
        string Here() => where?.ToString() ?? "root node";
        if (!json.IsObject) throw TemplateValueReader.Fault(Here(), "a node object", json);
        // A misspelt optional key such as "postion" would otherwise silently leave the default in
        // place.
        foreach (var (key, _) in json.RawMembers)
            if (!nodeKeys.Contains(key)) throw new FormatException($"{Here()}: unknown key \"{key}\" (a node has {string.Join(", ", nodeKeys)})");
        if (json.Get("name") is not { IsString: true } nameNode || nameNode.ToString().Length == 0)
            throw TemplateValueReader.Fault(Here() + ".name", "a non-empty string", json.Get("name") ?? new JsonNode());
        string nodeName = nameNode.ToString();
        if (nodeName.Contains('/')) throw new FormatException($"{Here()}: node name \"{nodeName}\" contains '/', which separates path names");
        // Paths start below the root: with root "Menu", child "Panel" and grandchild "Title", the
        // grandchild's path is "Panel/Title" and the root's is "". The label falls back to the
        // name so that messages about the root still identify it.
        string nodePath = where is null ? "" : path;
        string label = $"node '{(nodePath.Length == 0 ? nodeName : nodePath)}'";
        var rect = json.Get("rect");
        var components = json.Get("components");
        var children = json.Get("children");

        var shape = new NodeShape
        {
            Name = nodeName,
            Path = nodePath,
            Active = ReadBool(json, "active", label, true),
            Layer = json.Get("layer") is { } layer ? (int)ReadInt(layer, new Place(label, "layer")) : 0,
            Tag = json.Get("tag") is { } tag ? (tag.IsString ? tag.ToString() : throw TemplateValueReader.Fault(label + ".tag", "a string", tag)) : null,
            Position = ReadVector3(json, "position", label, Vector3.Zero),
            Rotation = Euler.ToQuaternion(ReadVector3(json, "rotation", label, Vector3.Zero)),
            Scale = ReadVector3(json, "scale", label, Vector3.One),
            // Sized at once: a large template has thousands of small lists.
            Components = new((rect is null ? 0 : 1) + (components?.Count ?? 0)),
            Children = new(children?.Count ?? 0),
        };
        // Goes in before the listed components, and Fill adds components to the node in this
        // order.
        if (rect is not null) shape.Components.Add(ReadComponent(RectType, rect, label + ".rect", shape.Label));
        if (components is not null)
        {
            if (!components.IsArray) throw TemplateValueReader.Fault(label + ".components", "an array of components", components);
            for (int i = 0; i < components.Count; i++)
                shape.Components.Add(ReadComponentEntry(components[i], $"{label}.components[{i}]", shape.Label));
        }
        if (children is not null)
        {
            if (!children.IsArray) throw TemplateValueReader.Fault(label + ".children", "an array of nodes", children);
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                // A missing or non-string name becomes "" only to form the path; the ReadNode call
                // below then rejects the child.
                string childName = c.Get("name") is { IsString: true } n ? n.ToString() : "";
                string childPath = nodePath.Length == 0 ? childName : nodePath + "/" + childName;
                shape.Children.Add(ReadNode(c, childPath, new Place(label, "children", i)));
            }
        }
        return shape;
    }

    private static ComponentShape ReadComponentEntry(JsonNode json, string where, string nodeLabel)
    {
        if (!json.IsObject || json.Get("type") is not { IsString: true } type)
            throw TemplateValueReader.Fault(where, "a component {\"type\": \"Name\", \"fields\": {…}}", json);
        foreach (var (key, _) in json.RawMembers)
            if (key is not ("type" or "fields")) throw new FormatException($"{where}: unknown key \"{key}\" (a component has type, fields)");
        return ReadComponent(type.ToString(), json.Get("fields"), where, nodeLabel);
    }

    private static ComponentShape ReadComponent(string typeName, JsonNode? fields, string where, string nodeLabel)
    {
        if (fields is not null && !fields.IsObject) throw TemplateValueReader.Fault(where + ".fields", "an object of field values", fields);
        Type? type;
        // An unknown type yields null and does not fail the parse: the shape keeps its name, and
        // Fill logs it and leaves the component out. An ambiguous name does fail, converted to
        // FormatException so that Parse adds the template name.
        try { type = ComponentTypes.Find(typeName); }
        catch (AmbiguousMatchException e) { throw new FormatException($"{where}: {e.Message}"); }
        var shape = new ComponentShape
        {
            TypeName = typeName,
            Type = type,
            Owner = $"node '{nodeLabel}': {typeName}",
            Fields = new(type is null ? 0 : fields?.Count ?? 0),
        };
        // Without a type there are no members to read the values against, so the fields of an
        // unknown component go unchecked.
        if (type is null || fields is null) return shape;
        foreach (var (fieldName, value) in fields.RawMembers)
        {
            var member = SerializedMember.Find(type, fieldName);
            // Unlike an unknown key, an unknown field only warns, and the rest of the component is
            // still read.
            if (member is null)
            {
                Log.Warning($"TEMPLATE: {where}: {type.Name} has no serialized field '{fieldName}'; it is ignored");
                continue;
            }
            shape.Fields.Add((member, TemplateValueReader.Read(value, member, new Place(where, fieldName))));
        }
        return shape;
    }

    private static bool ReadBool(JsonNode json, string key, string where, bool fallback) => json.Get(key) switch
    {
        null => fallback,
        { IsBoolean: true } b => b.AsBool,
        var other => throw TemplateValueReader.Fault(new Place(where, key), "true or false", other),
    };

    private static long ReadInt(JsonNode json, Place where) =>
        json.IsInt || json.IsLong ? json.AsLong : throw TemplateValueReader.Fault(where, "a whole number", json);

    /// <summary>
    /// An absent key gives the fallback, which is why scale passes one and not zero. The stack
    /// buffer lives in this method, so it is released on return and does not pile up as ReadNode
    /// recurses.
    /// </summary>
    private static Vector3 ReadVector3(JsonNode json, string key, string where, Vector3 fallback)
    {
        if (json.Get(key) is not { } v) return fallback;
        Span<float> n = stackalloc float[3];
        TemplateValueReader.Numbers(v, new Place(where, key), n);
        return new Vector3(n[0], n[1], n[2]);
    }
}
