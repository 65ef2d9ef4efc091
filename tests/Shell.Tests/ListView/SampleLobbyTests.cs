/*
 * Runs the sample's room list script and screen template end to end on the headless host. The
 * constructor starts a game server, registers the scripts, launches Lua and builds the screen; the
 * test then calls the driver's go function, which connects and logs in, and the login answer opens
 * the list. From there the test acts as a player through pointer and wheel input, and checks both
 * the screen and the packets the server received. Answers arrive over a socket, so it waits with
 * RunUntil where a reply is needed and with a fixed number of frames where only the view has to
 * catch up.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using DevServers.Tcp;
using Engine.Device;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Shell.Tests.ScriptHost;

namespace Shell.Tests.ListView;

/// <summary>
/// The sample's lobby room list (its module and its screen template, as shipped) against a loopback game server:
/// the whole directory listed, wheel scrolling, a tap that joins, a row pulled out to show "leave".
/// </summary>
public sealed class SampleLobbyTests : IDisposable
{
    /// <summary>
    /// Upper limit for each wait on the server; RunUntil stops as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // The driver does what the sample's entry module does around the list: log in, then open it.
    private const string Driver = """
        startup = {}
        local roomlist = require "lobby.roomlist"
        -- The screen comes from its template, placed as a loaded screen is: at the parent's origin.
        AssetBundleManager = { LoadPrefab = function(ab, name, parent) LuaUtil.SetLocalPosition(screen, 0, 0, 0) return screen end }
        function startup.go(port)
          SocketManager.InitManager(SocConType.Plat, function(cid, json)
            if not roomlist.onPacket(cid, json) and cid == 100 then roomlist.open(canvas) end
          end)
          SocketManager.SetConnectState(function(ok) if ok then SocketManager.SendData(100, '{"name":"tester"}') end end)
          SocketManager.SetSeverAddress("127.0.0.1", port)
          SocketManager.ConnectSever()
        end
        return startup
        """;

    private readonly TcpGameServer server = new TcpGameServer().Start();
    /// <summary>
    /// Filled by the server's packet event and read by the test, hence a queue that may be used
    /// from several threads.
    /// </summary>
    private readonly ConcurrentQueue<(int Cid, string Json)> seen = new();
    private readonly ScriptHostFixture script = new();
    private readonly Node screen;

    public SampleLobbyTests()
    {
        server.PacketReceived += (_, p) => seen.Enqueue((p.Cid, p.Json));
        Screen.width = 1280;
        Screen.height = 720;
        ManagerCenter.AddManager<SocketManager>().Launch();
        // Both scripts must be registered before Launch, because the driver requires
        // lobby.roomlist as soon as it is loaded.
        script.AddScript("lobby+roomlist", File.ReadAllText(SampleFile("scripts/lobby/roomlist.lua")));
        script.AddScript("start+startup", Driver);
        script.Manager.Launch();
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        screen = NodeTemplate.Parse("roomlist", File.ReadAllBytes(SampleFile("bundles/ui/roomlist.json"))).Instantiate(canvas);
        var lua = LuaManager.m_luaEnv!;
        // Setting these after Launch is early enough: the driver reads them only when the login
        // answer opens the list.
        lua.SetGlobal("screen", screen);
        lua.SetGlobal("canvas", canvas);
    }

    /// <summary>
    /// The connection goes first, then the connect callback, which is a function of this test's Lua
    /// environment held by the static SocketManager. Only then are the environment and the server
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        SocketManager.DestroyManager();
        SocketManager.SetConnectState(null);
        script.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds Shell.sln and builds the path from
    /// there, so the working directory does not matter. Whether the sample file itself exists shows
    /// only when it is read.
    /// </summary>
    private static string SampleFile(string path)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.sln"))) return Path.Combine(dir.FullName, "samples", "demo", path);
        throw new DirectoryNotFoundException("the repository root (Shell.sln) is not above the test binaries");
    }

    private Engine.Hosting.HeadlessHost Host => script.Host;
    private UITableView View => screen.Find("window/content")!.GetComponent<UITableView>()!;
    private string Header => screen.FindChild("header")!.GetComponent<Text>()!.text;

    // The window spans x 950..1250 and y 278..578 on the screen; rows of 56 with gaps of 4, the first centred 32 below the top.
    private static Vector2 Row(int onScreen) => new(1100, 578 - 32 - 60 * onScreen);

    /// <summary>
    /// Single also checks the pool: it throws when no item, or more than one, shows the row.
    /// </summary>
    private string ShownName(int row)
    {
        var item = View.GetAllItem().Single(i => View.GetIndex(i) == row);
        return ((Text)item.Get("name")!).text;
    }

    /// <summary>
    /// Press and release fall in different frames at the same point, so they count as a tap and not
    /// a drag.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Host.Input.PointerDown(0, at);
        Host.Step();
        Host.Input.PointerUp(0, at);
        Host.RunFrames(2);
    }

    [Fact]
    public void The_lobby_lists_every_room_scrolls_joins_on_a_tap_and_offers_leave_on_a_row_pulled_left()
    {
        LuaManager.CallMethod("startup", "go", server.Port);
        Assert.True(Host.RunUntil(() => View.recordCount == 10_000 && Header == "10000 rooms", Patience), Header);
        Host.RunFrames(2);
        Assert.Equal(View.pageSize, View.GetAllItem().Length);
        Assert.Equal(7, View.pageSize);    // 300 / 60 = 5, and a row more each side
        Assert.Equal("room-00001", ShownName(0));
        Assert.False(screen.FindChild("empty")!.activeSelf);

        // Before any scrolling, place 4 on the screen is row 4, which is room-00005 because names
        // count from 1.
        Tap(Row(4));
        Assert.True(Host.RunUntil(() => Header.EndsWith("in room-00005"), Patience), Header);
        Assert.Contains(seen, p => p.Cid == GameCommands.JoinRoom && p.Json.Contains("room-00005"));

        // Three wheel steps of 60 scroll three rows.
        Host.Input.Scroll(new Vector2(0, -3));
        Host.RunFrames(2);
        Assert.Equal(3, View.currFirstIndex);
        Assert.Equal("room-00004", ShownName(3));
        // After scrolling three rows, the top place on the screen shows row 3, room-00004.
        Tap(Row(0));
        Assert.True(Host.RunUntil(() => Header.EndsWith("in room-00004"), Patience), Header);
        Assert.Equal("room-00004  ✓", ShownName(3));
        // One player, since joining this room took the tester out of room-00005.
        Assert.Equal("1 player", ((Text)View.GetAllItem().Single(i => View.GetIndex(i) == 3).Get("members")!).text);

        // Pulled 16 to the left, the row shows its leave action; a tap on it leaves the room.
        var item = View.GetAllItem().Single(i => View.GetIndex(i) == 3);
        var leave = (Node)item.Get("leave")!;
        Host.Input.PointerDown(0, Row(0));
        Host.Step();
        // One frame per move. The last two moves add 25 to the left after the first, more than the
        // 16 that brings up the leave action.
        foreach (var dx in new[] { -20f, -30f, -45f })
        {
            Host.Input.PointerMove(0, Row(0) + new Vector2(dx, 0));
            Host.Step();
        }
        Host.Input.PointerUp(0, Row(0) + new Vector2(-45, 0));
        Host.RunFrames(2);
        Assert.True(leave.activeSelf);
        // The pulled part is back at rest after the release; only the leave action stays visible.
        Assert.Equal(Vector3.Zero, ((Node)item.Get("slide")!).localPosition);
        // This is 55 in from the window's right edge, on the leave action that the pull uncovered.
        Tap(new Vector2(1250 - 55, Row(0).Y));
        Assert.True(Host.RunUntil(() => Header == "10000 rooms", Patience), Header);
        Assert.Contains(seen, p => p.Cid == GameCommands.LeaveRoom);
        Assert.False(leave.activeSelf);
        // The name has lost its tick, because the player is no longer in the room.
        Assert.Equal("room-00004", ShownName(3));
    }
}
