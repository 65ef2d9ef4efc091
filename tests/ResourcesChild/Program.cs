using AssetManager;
using Engine.Device;
using Engine.Hosting;
using Engine.Json;

// usage: ResourcesChild <command> <writable data folder> [args]
//   prefs-write <dir> <key>=<int>...   stores the ints through DataUtil; the host's quit saves them
//   prefs-read <dir> <key>...          prints "key=value" for each (the default is -1)
//   prefs-set-and-run <dir> <key> <n>  prints the key's value and the language, sets both to n,
//                                      prints "set" and runs frames until killed
//   version-loop <dir>                 rewrites the kept version file with versions 1, 2, 3 ... until killed
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: ResourcesChild prefs-write|prefs-read|prefs-set-and-run|version-loop <data folder> [args]");
    return 2;
}
Application.persistentDataPath = args[1];
// Real time, as a game runs until the system ends it.
using var host = new HeadlessHost(frameDelta: 0) { SleepMilliseconds = 16 };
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
    case "prefs-set-and-run":
        return SetAndRunUntilKilled(args[2], int.Parse(args[3]));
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

// The change is made inside a frame; only the frames that follow may write it, for the process never quits.
int SetAndRunUntilKilled(string key, int value)
{
    host.Step();
    Console.WriteLine($"{key}={DataUtil.GetInt(key, -1)} language={DataUtil.GetInt(LocalizationManager.locallantag, -1)}");
    DataUtil.SetInt(key, value);
    LocalizationManager.LocalLanguage = value;
    Console.WriteLine("set");
    while (true) host.Step();
}
