using System.Numerics;
using Engine.Device;
using Engine.Scene;
using Engine.UI;
using Engine.UI.TextInput;
using Integration.Tests.Boot;

namespace Integration.Tests.Sample;

/// <summary>
/// The sample game played headless from its content folder against the local services on loopback: login with
/// a typed name and remember-me, the lobby and its chat, the showcase, the settings switching the language,
/// then a restart that brings back the name and the language.
/// </summary>
public sealed class SampleFlowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sample-").FullName;
    private readonly SystemLanguage savedLanguage = Application.systemLanguage;
    private readonly Player.LocalServices services;
    private readonly BootFixture boot = new(BootFixture.SampleContent);

    public SampleFlowTests()
    {
        // The texts start in English whatever this machine's language is.
        Application.systemLanguage = SystemLanguage.English;
        services = Player.LocalServices.Start(Path.Combine(folder, "update"), folder);
        ScriptExports.AddHostClass(typeof(Player.LocalServices), ["httpBase", "filesBase", "tcpHost", "tcpPort"]);
        boot.Boot();
    }

    public void Dispose()
    {
        boot.Dispose();
        services.Dispose();
        Application.systemLanguage = savedLanguage;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // Screens open on the UI root's middle panel.
    private static Node Find(string path) =>
        WindowManager.mIns!.middlePanel!.Find(path) ?? throw new InvalidOperationException($"no node {path} on the screen");

    private static string Label(string path) => Find(path).GetComponent<Text>()!.text;

    private void Until(Func<bool> condition, string what) =>
        Assert.True(boot.RunUntil(condition), $"{what}; the log ends:\n" + string.Join("\n", boot.Lines.TakeLast(25)));

    private void UntilLogged(string line) => Until(() => boot.Lines.Any(l => l.Contains(line)), $"\"{line}\" was not logged");

    private void Tap(string path)
    {
        boot.Host.Tap(boot.CentreOf(Find(path)));
        boot.Host.RunFrames(2);
    }

    private int Shown() => boot.Lines.Count(l => l == "sample: screen shown");

    [Fact]
    public void Login_lobby_showcase_and_settings_play_through_and_the_name_and_language_outlive_a_restart()
    {
        Until(() => Shown() == 1, "the login screen did not show");
        boot.Host.RunFrames(30);
        Assert.Equal(("Welcome", "Log in", ""), (Label("login/panel/title"), Label("login/panel/login/label"), Find("login/panel/name/input").GetComponent<InputField>()!.text));

        Tap("login/panel/name/input");
        boot.Host.Input.Type("Mei");
        boot.Host.RunFrames(2);
        Tap("login/panel/remember/toggle");
        Assert.True(Find("login/panel/remember/toggle").GetComponent<Toggle>()!.isOn);
        Tap("login/panel/login");

        UntilLogged("sample: lobby shown for Mei");
        UntilLogged("sample: chat from Mei: hello, lobby");
        boot.Host.RunFrames(30);
        Assert.Null(WindowManager.mIns!.middlePanel!.Find("login"));
        Assert.Equal(("Lobby · Mei", "In room lobby"), (Label("lobby/title"), Label("lobby/status")));
        Assert.Contains("Mei: hello, lobby", Label("lobby/chat/lines"));
        Assert.Contains("lobby (1)", Label("lobby/rooms/list"));

        Tap("lobby/buttons/showcase");
        UntilLogged("showcase: opened");
        boot.Host.RunFrames(30);
        Tap("showcase/buttons/close");
        UntilLogged("showcase: closed");

        Tap("lobby/buttons/settings");
        UntilLogged("settings: opened");
        Assert.Equal("Settings", Label("settings/panel/title"));
        Find("settings/panel/language/dropdown").GetComponent<Dropdown>()!.value = 1; // 简体中文 in the list
        boot.Host.RunFrames(2);
        Assert.Equal(("设置", "关闭"), (Label("settings/panel/title"), Label("settings/panel/buttons/close/label")));
        Assert.Equal(("大厅 · Mei", "已进入房间 lobby", "角色展示"), (Label("lobby/title"), Label("lobby/status"), Label("lobby/buttons/showcase/label")));
        Assert.StartsWith("点击：", Label("lobby/taps"));

        WindowManager.mIns!.ReStartGame(false, 1);
        Until(() => Shown() == 2, "the login screen did not come back after the restart");
        boot.Host.RunFrames(30);
        Assert.Null(WindowManager.mIns!.middlePanel!.Find("lobby"));
        Assert.Equal("Mei", Find("login/panel/name/input").GetComponent<InputField>()!.text);
        Assert.True(Find("login/panel/remember/toggle").GetComponent<Toggle>()!.isOn);
        Assert.Equal(("欢迎", "简体中文"), (Label("login/panel/title"), Label("login/panel/language/dropdown/Label")));
        Assert.Equal((40, "Mei"), (DataUtil.GetInt("languagesavedata", -1), DataUtil.GetString("login_name", "")));
    }
}
