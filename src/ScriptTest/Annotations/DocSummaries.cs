/*
 * Parses C# source text into syntax trees, without compiling it, and reduces the summary comments
 * to one-line plain text that can be looked up by reflection type. Read fills a new instance
 * through Add, which names declarations with FullName and Names and takes their text from Summary;
 * afterwards OfType and OfMember only look things up. The two sides meet on strings: a key built
 * from syntax has to equal Type.FullName, so a change to the naming on either side makes lookups
 * return null instead of failing.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace ScriptTest.Annotations;

/// <summary>
/// The summaries of the documentation comments in C# sources, by type (full name) and member name. The binaries
/// carry no documentation files, so the sources are read; the first summary of a name wins (overloads, partials).
/// </summary>
public sealed partial class DocSummaries
{
    private readonly Dictionary<string, string> types = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the declaring type's full name, so an inherited member is stored under its base
    /// type and OfMember has to climb to find it.
    /// </summary>
    private readonly Dictionary<(string type, string member), string> members = new();

    /// <summary>
    /// Since the first summary wins, order decides the result: folders as given, then files in
    /// ordinal path order, whatever order the file system lists them in.
    /// </summary>
    public static DocSummaries Read(IEnumerable<string> sourceFolders)
    {
        var docs = new DocSummaries();
        foreach (var folder in sourceFolders)
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var parts = Path.GetRelativePath(folder, file).Split(Path.DirectorySeparatorChar);
                // Compares whole path segments below the folder, so build output is skipped while
                // a source file named bin.cs would still be read.
                if (parts.Contains("bin") || parts.Contains("obj")) continue;
                // Summary needs documentation comments as structured trivia; with
                // DocumentationMode.None they would be ordinary comments and nothing would be
                // found.
                docs.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), CSharpParseOptions.Default.WithDocumentationMode(DocumentationMode.Parse)).GetRoot());
            }
        return docs;
    }

    public string? OfType(Type type) => types.GetValueOrDefault(type.FullName ?? type.Name);

    /// <summary>The member's summary on its type or the nearest base type that has one.</summary>
    public string? OfMember(Type type, string member)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (members.TryGetValue((t.FullName ?? t.Name, member), out var text)) return text;
        return null;
    }

    private void Add(SyntaxNode root)
    {
        foreach (var decl in root.DescendantNodes().OfType<BaseTypeDeclarationSyntax>())
        {
            if (decl.Parent is BaseTypeDeclarationSyntax) continue; // nested types are not exported
            string name = FullName(decl);
            // A declaration without a summary adds nothing, which leaves the name free for another
            // partial declaration read later.
            if (Summary(decl) is { } typeText) types.TryAdd(name, typeText);
            // An enum declaration is not a TypeDeclarationSyntax, so the cast would throw for it;
            // its members are taken separately.
            IEnumerable<SyntaxNode> children = decl is EnumDeclarationSyntax e ? e.Members : ((TypeDeclarationSyntax)decl).Members;
            foreach (var member in children)
                foreach (var memberName in Names(member))
                    if (Summary(member) is { } text) members.TryAdd((name, memberName), text);
        }
    }

    /// <summary>
    /// One field declaration can give several names: `int a, b;` yields a and b, which then share
    /// one summary. Constructors use .ctor, their name in reflection. Kinds not listed, such as
    /// operators and indexers, yield no name and are passed over.
    /// </summary>
    private static IEnumerable<string> Names(SyntaxNode member) => member switch
    {
        MethodDeclarationSyntax m => [m.Identifier.Text],
        PropertyDeclarationSyntax p => [p.Identifier.Text],
        FieldDeclarationSyntax f => f.Declaration.Variables.Select(v => v.Identifier.Text),
        EventFieldDeclarationSyntax ev => ev.Declaration.Variables.Select(v => v.Identifier.Text),
        EnumMemberDeclarationSyntax en => [en.Identifier.Text],
        ConstructorDeclarationSyntax => [".ctor"],
        _ => [],
    };

    private static string FullName(BaseTypeDeclarationSyntax decl)
    {
        string ns = decl.Ancestors().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()?.Name.ToString() ?? "";
        return ns.Length == 0 ? decl.Identifier.Text : $"{ns}.{decl.Identifier.Text}";
    }

    private static string? Summary(SyntaxNode node)
    {
        var doc = node.GetLeadingTrivia().Select(t => t.GetStructure()).OfType<DocumentationCommentTriviaSyntax>().FirstOrDefault();
        var summary = doc?.Content.OfType<XmlElementSyntax>().FirstOrDefault(x => x.StartTag.Name.ToString() == "summary");
        if (summary is null) return null;
        var text = string.Concat(summary.Content.Select(PlainText));
        text = Spaces().Replace(text.Replace("///", " "), " ").Trim();
        return text.Length == 0 ? null : text;
    }

    // <see cref="X"/> and <paramref name="x"/> read as their names; other markup as its text.
    private static string PlainText(XmlNodeSyntax node) => node switch
    {
        XmlTextSyntax t => string.Concat(t.TextTokens.Select(k => k.ValueText)),
        XmlEmptyElementSyntax e => e.Attributes.FirstOrDefault() switch
        {
            XmlCrefAttributeSyntax c => c.Cref.ToString(),
            XmlNameAttributeSyntax n => n.Identifier.ToString(),
            _ => "",
        },
        XmlElementSyntax el => string.Concat(el.Content.Select(PlainText)),
        _ => node.ToString(),
    };

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
