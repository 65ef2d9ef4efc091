using Orv.DownLoad;

// Arguments: writable data folder, target path (inside its assets folder), expected MD5 ("-" for none),
// address. Writes "receiving" once the body flows, then the result code when the task ends.
if (args.Length != 4)
{
    Console.Error.WriteLine("usage: DownloadProcess <data folder> <target> <md5|-> <url>");
    return 2;
}
Engine.Device.Application.persistentDataPath = args[0];
args = args[1..];
using var done = new ManualResetEventSlim();
var task = new DownLoadThread(args[0], args[1] == "-" ? "" : args[1], _ => done.Set(), [args[2]]);
bool told = false;
while (!done.Wait(5))
{
    if (told || task.CurLength == 0) continue;
    told = true;
    Console.WriteLine("receiving");
}
Console.WriteLine(task.ErrCode);
return task.HasError ? 1 : 0;
