using Engine.Assets;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>Where a template value is being resolved: the template and the root of the tree just built.</summary>
internal sealed record TemplateScope(string TemplateName, Node Root)
{
    public void Warn(Place where, string what) => Log.Warning($"TEMPLATE: '{TemplateName}': {where}: {what}");
}

/// <summary>A field value read from a template; references are resolved against the instantiated tree.</summary>
internal abstract record TemplateValue
{
    public abstract object? Resolve(TemplateScope scope, Place where);

    /// <summary>Loads ahead what resolving will need and any thread can load; nothing by default.</summary>
    public virtual void Preload() { }
}

internal sealed record ConstantValue(object? Value) : TemplateValue
{
    public override object? Resolve(TemplateScope scope, Place where) => Value;
}

/// <summary>A node of the same tree, by a path of child names below the template's root ("" is the root).</summary>
internal sealed record NodeRefValue(string Path) : TemplateValue
{
    public override object? Resolve(TemplateScope scope, Place where)
    {
        var node = scope.Root.Find(Path);
        if (node is null) scope.Warn(where, $"no node at path '{Path}'");
        return node;
    }
}

/// <summary>A component of a node of the same tree: the named type, or else the first one of the field's type.</summary>
internal sealed record ComponentRefValue(string Path, Type ComponentType) : TemplateValue
{
    public override object? Resolve(TemplateScope scope, Place where)
    {
        var node = scope.Root.Find(Path);
        if (node is null)
        {
            scope.Warn(where, $"no node at path '{Path}'");
            return null;
        }
        var component = node.GetComponent(ComponentType);
        if (component is null) scope.Warn(where, $"node '{Path}' has no {ComponentType.Name}");
        return component;
    }
}

/// <summary>An asset of a bundle (through <see cref="NodeTemplate.AssetResolver"/>) or a built-in resource.</summary>
internal sealed record AssetRefValue(string? Bundle, string Name, Type AssetType) : TemplateValue
{
    // Built-in resources are kept once loaded; one that fails is tried (and logged) again by the instantiation.
    public override void Preload()
    {
        if (Bundle is null) Resources.Resources.Load(Name, AssetType);
    }

    public override object? Resolve(TemplateScope scope, Place where)
    {
        Asset? asset;
        if (Bundle is null) asset = Resources.Resources.Load(Name, AssetType);
        else if (NodeTemplate.AssetResolver is { } resolver) asset = resolver(Bundle, Name, AssetType);
        else
        {
            scope.Warn(where, $"asset '{Name}' of bundle '{Bundle}' asked for, but no bundle asset resolver is set");
            return null;
        }
        if (asset is null) scope.Warn(where, Bundle is null ? $"no built-in resource '{Name}'" : $"bundle '{Bundle}' has no asset '{Name}'");
        else if (!AssetType.IsInstanceOfType(asset))
        {
            scope.Warn(where, $"asset '{Name}' is a {asset.GetType().Name}, not a {AssetType.Name}");
            return null;
        }
        return asset;
    }
}

internal sealed record ListValue(Type CollectionType, Type ElementType, TemplateValue[] Items) : TemplateValue
{
    public override void Preload()
    {
        foreach (var item in Items) item.Preload();
    }

    public override object? Resolve(TemplateScope scope, Place where)
    {
        var values = new object?[Items.Length];
        for (int i = 0; i < values.Length; i++) values[i] = Items[i].Resolve(scope, where.At(i));
        return CollectionBuilder.Build(CollectionType, ElementType, values);
    }
}

/// <summary>Makes a list or array of a member's collection type from its element values.</summary>
internal static class CollectionBuilder
{
    public static object Build(Type collectionType, Type elementType, IReadOnlyList<object?> values)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, values.Count);
            for (int i = 0; i < values.Count; i++) array.SetValue(values[i], i);
            return array;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(collectionType)!;
        foreach (var v in values) list.Add(v);
        return list;
    }
}
