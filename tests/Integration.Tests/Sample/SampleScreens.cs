using Engine.Scene;
using Engine.UI;
using Integration.Tests.Boot;

namespace Integration.Tests.Sample;

/// <summary>The sample game's screens as a player reaches them: by path on the UI root's middle panel, by taps.</summary>
public static class SampleScreens
{
    /// <summary>The local services on loopback, reachable from the scripts as the Player makes them.</summary>
    public static Player.LocalServices StartServices(string updateFolder, string dataFolder)
    {
        ScriptExports.AddHostClass(typeof(Player.LocalServices), Player.PlayerApp.LocalServicesMembers);
        return Player.LocalServices.Start(updateFolder, dataFolder);
    }

    public static Node Find(string path) =>
        WindowManager.mIns!.middlePanel!.Find(path) ?? throw new InvalidOperationException($"no node {path} on the screen");

    public static bool Shows(string path) => WindowManager.mIns?.middlePanel?.Find(path) is not null;

    public static string Label(string path) => Find(path).GetComponent<Text>()!.text;

    public static void Tap(this BootFixture game, string path) => game.Tap(Find(path));

    public static void Tap(this BootFixture game, Node node)
    {
        game.Host.Tap(game.CentreOf(node));
        game.Host.RunFrames(2);
    }

    /// <summary>Waits for the login screen (the <paramref name="shown"/>th time it shows), types the name, sets the toggle and logs in.</summary>
    public static void LogIn(this BootFixture game, string name, bool remember = false, int shown = 1)
    {
        Assert.True(game.RunUntil(() => Count(game, "sample: screen shown") >= shown), "the login screen did not show:\n" + Tail(game));
        game.Host.RunFrames(30); // the fade-in
        game.Tap("login/panel/name/input");
        game.Host.Input.Type(name);
        game.Host.RunFrames(2);
        if (Find("login/panel/remember/toggle").GetComponent<Toggle>()!.isOn != remember) game.Tap("login/panel/remember/toggle");
        game.Tap("login/panel/login");
    }

    /// <summary>How many logged lines start with <paramref name="start"/>.</summary>
    public static int Count(BootFixture game, string start) { lock (game.Lines) return game.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal)); }

    public static string Tail(BootFixture game) { lock (game.Lines) return string.Join("\n", game.Lines.TakeLast(25)); }
}
