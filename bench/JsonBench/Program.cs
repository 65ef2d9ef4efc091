using System.Diagnostics;
using System.Text;
using Engine.Json;
using Reference = System.Text.Json.Nodes.JsonNode;

namespace JsonBench;

/// <summary>
/// Parses the same documents with our JsonNode and with System.Text.Json.Nodes, from text and from UTF-8 bytes,
/// alternating the two and keeping each one's best round. The reference's nodes are built lazily, so each of its
/// rounds also reads one member of every element to be sure the document was really read.
/// </summary>
public static class Program
{
    private const int Rounds = 7;

    public static int Main()
    {
        var documents = new (string Name, string Text)[]
        {
            ("24 MB of CJK strings", Documents.Cjk(24 << 20)),
            ("10 MB of mixed records", Documents.Mixed(10 << 20)),
        };
        Console.WriteLine($"best of {Rounds} rounds; ratio = ours / reference (lower is better)");
        Console.WriteLine($"{"document",-26} {"input",6} {"ours ms",9} {"STJ ms",9} {"ratio",7}");
        foreach (var (name, text) in documents)
        {
            byte[] utf8 = Encoding.UTF8.GetBytes(text);
            Report(name, "text", () => Ours(JsonNode.Parse(text)), () => Theirs(Reference.Parse(text)!));
            Report(name, "bytes", () => Ours(JsonNode.Parse(utf8)), () => Theirs(Reference.Parse(utf8)!));
        }
        return 0;
    }

    private static void Report(string name, string input, Func<int> ours, Func<int> theirs)
    {
        if (ours() != theirs()) throw new InvalidOperationException($"{name}: the two parsers disagree on the element count");
        double best = double.MaxValue, reference = double.MaxValue;
        for (int i = 0; i < Rounds; i++)
        {
            best = Math.Min(best, Time(ours));
            reference = Math.Min(reference, Time(theirs));
        }
        Console.WriteLine($"{name,-26} {input,6} {best,9:F1} {reference,9:F1} {best / reference,7:F2}");
    }

    private static double Time(Func<int> parse)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var clock = Stopwatch.StartNew();
        parse();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static int Ours(JsonNode root)
    {
        int n = 0;
        foreach (var item in root["items"]) n += item["id"].IsNone ? 0 : 1;
        return n;
    }

    private static int Theirs(Reference root)
    {
        int n = 0;
        foreach (var item in root["items"]!.AsArray()) n += item!["id"] is null ? 0 : 1;
        return n;
    }
}
