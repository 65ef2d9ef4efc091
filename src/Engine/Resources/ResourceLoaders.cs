using Engine.Assets;
using Engine.Templates;
using Engine.Video;

namespace Engine.Resources;

/// <summary>Which files make which kind of asset, and how each is read. Any thread.</summary>
internal static class ResourceLoaders
{
    private static readonly string[] pictures = [".png", ".jpg", ".jpeg"];
    private static readonly string[] fonts = [".ttf", ".otf", ".ttc"];
    private static readonly string[] texts = [".txt", ".json", ".bytes", ".lua", ".xml", ".csv"];

    /// <summary>The extensions tried, in order, for a path given without one.</summary>
    private static string[] Extensions(Type type)
    {
        if (type == typeof(NodeTemplate)) return [".json"];
        if (type == typeof(Texture) || type == typeof(Sprite)) return pictures;
        if (type == typeof(Font)) return fonts;
        if (type == typeof(AudioClip)) return [".wav"];
        if (type == typeof(VideoClip)) return [];
        if (type == typeof(TextAsset)) return texts;
        return [.. texts, .. pictures, .. fonts, ".wav"];
    }

    public static bool IsFolderKind(Type type) => type == typeof(VideoClip);

    /// <summary>The path as given, then with each extension of the kind added.</summary>
    public static IEnumerable<string> Candidates(string relative, Type type)
    {
        yield return relative;
        foreach (var ext in Extensions(type)) yield return relative + ext;
    }

    /// <summary>Reads the file as <paramref name="type"/>; <paramref name="load"/> loads another kind of the same file.</summary>
    public static Asset? Load(string file, Type type, Func<string, Type, Asset?> load)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        if (type == typeof(VideoClip)) return VideoClip.LoadFolder(file);
        if (type == typeof(Sprite)) return load(file, typeof(Texture)) is Texture t ? Sprite.Create(t) : null;
        if (type == typeof(NodeTemplate)) return NodeTemplate.Parse(name, File.ReadAllBytes(file));
        if (type == typeof(Texture)) return Texture.Decode(File.ReadAllBytes(file), name);
        if (type == typeof(Font)) return Font.FromFile(file, name);
        if (type == typeof(AudioClip)) return AudioClip.DecodeWav(File.ReadAllBytes(file), name);
        if (type == typeof(TextAsset)) return new TextAsset(name, File.ReadAllBytes(file));
        if (type == typeof(Asset)) return load(file, KindOf(file));
        return null;
    }

    /// <summary>The kind a file makes by its extension, for loads that ask for any asset.</summary>
    private static Type KindOf(string file)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        if (pictures.Contains(ext)) return typeof(Texture);
        if (fonts.Contains(ext)) return typeof(Font);
        if (ext == ".wav") return typeof(AudioClip);
        return typeof(TextAsset);
    }
}
