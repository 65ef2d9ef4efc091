using Packer;

if (args.Length != 2 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("usage: Packer <content dir> <out dir>");
    Console.Error.WriteLine("  writes <out dir>/packaged (the packaged data folder) and <out dir>/update (the resource server's files)");
    return 2;
}
try
{
    var result = ContentPacker.Pack(args[0], args[1]);
    foreach (var b in result.Bundles) Console.WriteLine($"{b.Name,-28} {b.FileName}  {b.Bytes.Length,10} bytes");
    Console.WriteLine($"packed {result.Bundles.Count} bundles into {result.PackagedDir} and {result.UpdateDir}");
    return 0;
}
catch (PackException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
