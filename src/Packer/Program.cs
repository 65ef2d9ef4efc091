/*
 * Picks between a full pack and an update by the shape of the arguments, and runs either through
 * Run. The exit code is 0 on success, 1 for a PackException and 2 for wrong usage.
 */
using Packer;

// Must come before the count check, which would refuse four arguments. With only "update x", this
// does not match and a folder named update is packed into x.
if (args is ["update", var oldDir, var newDir, var outDir])
    return Run(() =>
    {
        var update = UpdateBuilder.Build(oldDir, newDir, outDir);
        foreach (var b in update.Changed) Console.WriteLine($"changed {b.Name,-28} {b.FileName}  {b.Bytes.Length,10} bytes");
        Console.WriteLine($"update {update.FromVersion} -> {update.ToVersion}: {update.Changed.Count} of {update.Bundles.Count} bundles changed, written to {update.UpdateDir}");
    });
if (args.Length != 2 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("usage: Packer <content dir> <out dir>");
    Console.Error.WriteLine("  writes <out dir>/packaged (the packaged data folder) and <out dir>/update (the resource server's files)");
    Console.Error.WriteLine("usage: Packer update <content dir of version N> <content dir of version N+1> <out dir>");
    Console.Error.WriteLine("  writes the resource server's files of version N+1 into <out dir>");
    return 2;
}
return Run(() =>
{
    var result = ContentPacker.Pack(args[0], args[1]);
    foreach (var b in result.Bundles) Console.WriteLine($"{b.Name,-28} {b.FileName}  {b.Bytes.Length,10} bytes");
    Console.WriteLine($"packed {result.Bundles.Count} bundles into {result.PackagedDir} and {result.UpdateDir}");
});

// Only PackException becomes a one-line error; other exceptions are left to the runtime, which
// keeps their stack trace.
static int Run(Action pack)
{
    try
    {
        pack();
        return 0;
    }
    catch (PackException e)
    {
        Console.Error.WriteLine($"error: {e.Message}");
        return 1;
    }
}
