using Engine.Device;
using Engine.Scene;
using Engine.UI;
using Engine.UI.TextInput;
using Integration.Tests.Boot;
using static Integration.Tests.Sample.SampleScreens;

namespace Integration.Tests.Sample;

/// <summary>
/// The sample game played headless from its content folder against the local services on loopback: the update
/// to the next version, login with a typed name and remember-me, the lobby and its chat, the showcase, the
/// settings switching the language, then logging out, which restarts the game and brings back the name and the
/// language.
/// </summary>
public sealed class SampleFlowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sample-").FullName;
    private readonly SystemLanguage savedLanguage = Application.systemLanguage;
    private readonly Player.LocalServices services;
    private readonly BootFixture game = new(BootFixture.SampleContent);

    public SampleFlowTests()
    {
        // The texts start in English whatever this machine's language is.
        Application.systemLanguage = SystemLanguage.English;
        // The file server offers the sample's next version, as the Player's does.
        string update = Path.Combine(folder, "update");
        Packer.UpdateBuilder.Build(BootFixture.SampleContent, BootFixture.SampleContent + "-next", update);
        services = StartServices(update, folder);
        game.Boot();
    }

    public void Dispose()
    {
        game.Dispose();
        services.Dispose();
        Application.systemLanguage = savedLanguage;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private void Until(Func<bool> condition, string what) => Assert.True(game.RunUntil(condition), $"{what}; the log ends:\n{Tail(game)}");

    private void UntilLogged(string line) => Until(() => { lock (game.Lines) return game.Lines.Any(l => l.Contains(line)); }, $"\"{line}\" was not logged");

    private static string[] ChatLines() =>
        Find("lobby/chat/lobbychat/list").GetComponentsInChildren<ChatText>().Select(t => t.text).ToArray();

    private static InputField NameField => Find("login/panel/name/input").GetComponent<InputField>()!;

    private static Toggle RememberToggle => Find("login/panel/remember/toggle").GetComponent<Toggle>()!;

    [Fact]
    public void Login_lobby_showcase_and_settings_play_through_and_the_name_and_language_outlive_the_restart_of_a_log_out()
    {
        Until(() => Shows("login"), "the login screen did not show");
        game.Host.RunFrames(2);
        Assert.Equal(("Welcome", "Log in", "", false), (Label("login/panel/title"), Label("login/panel/login/label"), NameField.text, RememberToggle.isOn));
        Assert.Contains("update: committed version 2", game.Lines);
        Assert.Equal("Scripts v2 · resources v2", Label("login/version"));
        game.Tap("login/panel/login");
        Assert.Equal("Type a name first", Label("login/status"));
        game.LogIn("Mei", remember: true);

        UntilLogged("sample: lobby shown for Mei");
        UntilLogged("sample: chat from Mei: hello, lobby");
        game.Host.RunFrames(30);
        Assert.False(Shows("login"));
        Assert.Equal(("Lobby · Mei", "In room lobby"), (Label("lobby/title"), Label("lobby/status")));
        Assert.Contains(ChatLines(), l => l.StartsWith("Mei: hello, lobby"));

        // A tap on a row of the room list moves the player to that room.
        UntilLogged("sample: rooms: 10000 listed");
        game.Host.RunFrames(2);
        var row = Find("lobby/rooms/roomlist/window/content").GetComponentsInChildren<UITableItem>().First(r => r.node.activeInHierarchy);
        game.Tap(row.node.Find("slide")!);
        UntilLogged("sample: rooms: joined ");
        string room;
        lock (game.Lines) room = game.Lines.Last(l => l.StartsWith("sample: rooms: joined ")).Split(' ')[^1];
        Until(() => Label("lobby/status") == $"In room {room}", $"the status does not name {room}");
        UntilLogged($"sample: chat from Mei: hello, {room}");

        game.Tap("lobby/chat/input");
        game.Host.Input.Type("anyone here?");
        game.Host.RunFrames(2);
        game.Tap("lobby/chat/send");
        UntilLogged("sample: chat from Mei: anyone here?");
        Until(() => ChatLines().Contains("Mei: anyone here?"), "the chat line did not show in a bubble");
        Assert.Equal("", Find("lobby/chat/input").GetComponent<InputField>()!.text);

        game.Tap("lobby/buttons/showcase");
        UntilLogged("showcase: opened");
        game.Host.RunFrames(30);
        game.Tap("showcase/buttons/close");
        UntilLogged("showcase: closed");

        game.Tap("lobby/buttons/settings");
        UntilLogged("settings: opened");
        Assert.Equal(("Settings", "Recorder"), (Label("settings/panel/title"), Label("settings/recorder/label")));
        Find("settings/panel/language/dropdown").GetComponent<Dropdown>()!.value = 1; // 简体中文 in the list
        game.Host.RunFrames(2);
        Assert.Equal(("设置", "关闭"), (Label("settings/panel/title"), Label("settings/panel/buttons/close/label")));
        Assert.Equal(("大厅 · Mei", $"已进入房间 {room}", "角色展示"), (Label("lobby/title"), Label("lobby/status"), Label("lobby/buttons/showcase/label")));
        Assert.StartsWith("点击：", Label("lobby/taps"));

        // Log out: the lobby's button restarts the game.
        game.Tap("settings/panel/buttons/close");
        UntilLogged("settings: closed");
        var boots = AppManager.loginCount;
        game.Tap("lobby/buttons/logout");
        Assert.Equal(boots + 1, AppManager.loginCount);
        Until(() => Count(game, "sample: screen shown") == 2, "the login screen did not come back after the restart");
        game.Host.RunFrames(30);
        Assert.False(Shows("lobby"));
        Assert.Equal(("Mei", true), (NameField.text, RememberToggle.isOn));
        Assert.Equal(("欢迎", "简体中文"), (Label("login/panel/title"), Label("login/panel/language/dropdown/Label")));
        Assert.Equal((40, "Mei"), (DataUtil.GetInt("languagesavedata", -1), DataUtil.GetString("login_name", "")));

        // The login screen's own list switches back.
        Find("login/panel/language/dropdown").GetComponent<Dropdown>()!.value = 0;
        game.Host.RunFrames(2);
        Assert.Equal(("Welcome", "Remember me", 10), (Label("login/panel/title"), Label("login/panel/remember/label"), LocalizationManager.LocalLanguage));

        // The remembered name logs in again and the game server takes the new connection.
        game.Tap("login/panel/login");
        Until(() => Count(game, "sample: chat from Mei: hello, lobby") == 2, "the second login did not reach the lobby chat");
    }

    // Languages without a table of their own read the package's language (the sample's is "zh-CN").
    [Theory]
    [InlineData(10, "Welcome", "English")]
    [InlineData(40, "欢迎", "简体中文")]
    [InlineData(41, "欢迎", "简体中文")]
    [InlineData(22, "欢迎", "简体中文")]
    public void The_login_screen_speaks_the_chosen_language_or_the_packages(int code, string title, string listed)
    {
        Until(() => Shows("login"), "the login screen did not show");
        LocalizationManager.LocalLanguage = code;
        game.Host.RunFrames(2);
        Assert.Equal(title, Label("login/panel/title"));
        // The list is filled once, when the screen opens.
        WindowManager.mIns!.ReStartGame(false, 1);
        Until(() => Count(game, "sample: screen shown") == 2, "the login screen did not come back after the restart");
        Assert.Equal((title, listed), (Label("login/panel/title"), Label("login/panel/language/dropdown/Label")));
    }
}
