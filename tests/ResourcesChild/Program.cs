using AssetManager;
using Engine.Device;
using Engine.Hosting;
using Engine.Json;

// usage: ResourcesChild <command> <writable data folder> [args]
//   prefs-write <dir> <key>=<int>...   stores the ints through DataUtil; the host's quit saves them
//   prefs-read <dir> <key>...          prints "key=value" for each (the default is -1)
//   version-loop <dir>                 rewrites the kept version file with versions 1, 2, 3 ... until killed
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: ResourcesChild prefs-write|prefs-read|version-loop <data folder> [args]");
    return 2;
}
Application.persistentDataPath = args[1];
using var host = new HeadlessHost();
switch (args[0])
{
    case "prefs-write":
        foreach (var pair in args[2..])
        {
            var (key, value) = (pair[..pair.IndexOf('=')], int.Parse(pair[(pair.IndexOf('=') + 1)..]));
            DataUtil.SetInt(key, value);
        }
        return 0;
    case "prefs-read":
        foreach (var key in args[2..]) Console.WriteLine($"{key}={DataUtil.GetInt(key, -1)}");
        return 0;
    case "version-loop":
        return RewriteVersionForever();
    default:
        Console.Error.WriteLine($"unknown command \"{args[0]}\"");
        return 2;
}

// Each version n carries n entries, so the file grows and its default key changes with every write.
static int RewriteVersionForever()
{
    EncryAsset.secret = VersionFile.RuntimeKey(1);
    Directory.CreateDirectory(PathUtil.GetLoadABResPath());
    var app = ManagerCenter.AddManager<AppManager>();
    AppDefine.resBundleJson = new JsonNode();
    AppDefine.resBundleJson.SetArray();
    for (int n = 1; ; n++)
    {
        AppDefine.resVersion = n;
        var code = app.UpdateVersionFile($"bundle_{n:D6}.dat", new string((char)('a' + n % 26), 32), 1000L * n);
        if (code != Orv.DownLoad.DownLoadErrorCode.None)
        {
            Console.Error.WriteLine($"write {n} failed: {code}");
            return 1;
        }
        if (n == 1) Console.WriteLine("writing");
    }
}
