namespace Engine.Templates;

/// <summary>
/// Keeps a public field or property out of templates and node copies (derived values, runtime state).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute;
