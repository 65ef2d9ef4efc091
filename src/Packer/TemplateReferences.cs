using Engine.Json;

namespace Packer;

/// <summary>The bundle assets a template names: every {"bundle": …, "asset": …} object in it, in document order.</summary>
public static class TemplateReferences
{
    public static IEnumerable<(string Bundle, string Asset)> Find(byte[] templateJson)
    {
        var found = new List<(string, string)>();
        Walk(JsonNode.Parse(templateJson), found);
        return found;
    }

    private static void Walk(JsonNode node, List<(string, string)> found)
    {
        if (node.IsObject && node.Get("bundle") is { IsString: true } bundle && node.Get("asset") is { IsString: true } asset)
            found.Add((bundle.ToString(), asset.ToString()));
        foreach (var child in node) Walk(child, found);
    }
}
