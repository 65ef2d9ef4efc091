/*
 * Runs the Lua tests of a content folder, or hands over to AnnotationsCommand when the arguments
 * are exactly the word annotations and a file. The exit code is 0 when at least one test passed
 * and none failed, 1 for other test results or content that does not pack, and 2 for bad
 * arguments.
 */
using ScriptTest;

// usage: ScriptTest <content dir> [--next DIR | --served DIR] [--filter TEXT] | ScriptTest annotations FILE
if (args is ["annotations", var file]) return ScriptTest.Annotations.AnnotationsCommand.Run(file);
string? content = null, next = null, served = null, filter = null;
for (int i = 0; i < args.Length; i++)
{
    // An option in last place has no value, fails its guard and reaches the default case, as does
    // a second folder once content is set.
    switch (args[i])
    {
        case "--next" when i + 1 < args.Length: next = args[++i]; break;
        case "--served" when i + 1 < args.Length: served = args[++i]; break;
        case "--filter" when i + 1 < args.Length: filter = args[++i]; break;
        case var a when !a.StartsWith("--") && content is null: content = a; break;
        default: return Usage($"unknown or incomplete option '{args[i]}'");
    }
}
if (content is null) return Usage("the content folder is missing");
if (!Directory.Exists(content)) return Usage($"the content folder {content} does not exist");
// The sample's next version sits beside it (samples/demo-next); it is served as the update unless --next names another.
if (served is null) next ??= Directory.Exists(Path.TrimEndingDirectorySeparator(content) + "-next") ? Path.TrimEndingDirectorySeparator(content) + "-next" : null;

using var run = new ScriptTestRun(content, Console.Out);
try { run.Run(next, filter, served); }
catch (Packer.PackException e)
{
    Console.Error.WriteLine($"ScriptTest: the content does not pack: {e.Message}");
    return 1;
}
// A filter that matches no test leaves Passed at 0 and so exits with 1.
return run.Failed == 0 && run.Passed > 0 ? 0 : 1;

static int Usage(string problem)
{
    Console.Error.WriteLine($"ScriptTest: {problem}");
    Console.Error.WriteLine("usage: ScriptTest <content dir> [--next DIR | --served DIR] [--filter TEXT]");
    Console.Error.WriteLine("       ScriptTest annotations FILE   (writes the script API's editor annotations)");
    return 2;
}
