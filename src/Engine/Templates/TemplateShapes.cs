using System.Numerics;

namespace Engine.Templates;

/// <summary>A node of a parsed template.</summary>
internal sealed class NodeShape
{
    public required string Name { get; init; }
    public required string Path { get; init; }
    /// <summary>The path, or the name for the root, for messages.</summary>
    public string Label => Path.Length == 0 ? Name : Path;
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    public string? Tag { get; init; }
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;
    public List<ComponentShape> Components { get; init; } = new();
    public List<NodeShape> Children { get; init; } = new();
}

/// <summary>A component of a parsed template: its type (null when no loaded type has that name) and field values.</summary>
internal sealed class ComponentShape
{
    public required string TypeName { get; init; }
    public Type? Type { get; init; }
    /// <summary>The node and the type, for messages while instantiating: "node 'a/b': Image".</summary>
    public required string Owner { get; init; }
    public List<(SerializedMember Member, TemplateValue Value)> Fields { get; init; } = new();
}
