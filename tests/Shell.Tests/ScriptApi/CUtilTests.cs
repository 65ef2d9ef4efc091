/*
 * Tests CUtil's helpers for screen units, game time, touch, splines, text similarity, network
 * state, paths and the wall clock. CUtil, Screen and Time hold static state, so the constructor
 * puts the clock and a 1920 by 1080 screen in place before each test and Dispose sets shared
 * values again for whatever runs next. Tests of time and touch act on the headless host and step
 * it, because clock and pointer values are read once a frame has run.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Time = Engine.Timing.Time;

namespace Shell.Tests.ScriptApi;

public sealed class CUtilTests : IDisposable
{
    /// <summary>
    /// Each step advances 0.1 seconds before the time scale is applied.
    /// </summary>
    private readonly HeadlessHost host = new(0.1f);

    public CUtilTests()
    {
        CUtil.ResetTime();
        (Screen.width, Screen.height) = (1920, 1080);
    }

    public void Dispose()
    {
        CUtil.ResetTime();
        (Screen.width, Screen.height) = (1280, 720);
        (CUtil.designWidth, CUtil.designHeight) = (1280, 720);
        host.Dispose();
    }

    /// <summary>
    /// Both axes use the ratio of design width to screen width. With 1420 the factor is 1420 /
    /// 1920, so y 540 becomes 399.375 and not the 360 that a height of 720 would give.
    /// </summary>
    [Theory]
    [InlineData(1280, 960, 540, 640, 360)]
    [InlineData(1280, 0, 0, 0, 0)]
    [InlineData(1280, 1920, 1080, 1280, 720)]
    [InlineData(1420, 960, 540, 710, 399.375f)]
    public void Screen_pixels_and_design_units_convert_both_ways_on_1920_by_1080(int designWidth, float sx, float sy, float dx, float dy)
    {
        CUtil.designWidth = designWidth;
        float tx = -1, ty = -1;
        CUtil.GetRealToDesPos(sx, sy, ref tx, ref ty);
        Assert.Equal((dx, dy), (tx, ty));

        CUtil.GetDesToRealPos(dx, dy, ref tx, ref ty);
        Assert.Equal(sx, tx, 0.01f);
        Assert.Equal(sy, ty, 0.01f);

        float w = 0, h = 0;
        CUtil.GetScreenXY(ref w, ref h);
        Assert.Equal((1920f, 1080f, 1920f / 1080f), (w, h, CUtil.aspectRatio));
    }

    [Fact]
    public void Pause_then_a_new_time_scale_runs_at_that_speed_while_still_reading_paused()
    {
        // The clock is read after one paused step and again after a second; equal readings show
        // that it stands still.
        CUtil.Paused = true;
        host.Step();
        float frozen = CUtil.currentStelmTimeSec;
        host.Step();
        Assert.Equal(frozen, CUtil.currentStelmTimeSec);

        CUtil.TimeScale = 0.5f;
        host.Step();
        Assert.True(CUtil.Paused);
        // One step of 0.1 seconds at scale 0.5 adds 0.05, although Paused still reads true.
        Assert.Equal(frozen + 0.05f, CUtil.currentStelmTimeSec, 1e-4f);

        CUtil.Paused = false;
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void A_time_scale_set_before_pausing_comes_back_on_resume_and_repeated_values_change_nothing()
    {
        CUtil.TimeScale = 2f;
        Assert.Equal(2f, Time.timeScale);
        CUtil.Paused = true;
        Assert.Equal(0f, Time.timeScale);

        Time.timeScale = 3f; // someone else's change is left alone by a repeated value
        // The setters compare with the value CUtil last stored, not with Time.timeScale, so
        // repeating true and 2 leaves the 3 in place. Resuming is a real change and writes the
        // stored 2 over it.
        CUtil.Paused = true;
        CUtil.TimeScale = 2f;
        Assert.Equal(3f, Time.timeScale);

        CUtil.Paused = false;
        Assert.Equal((2f, 2f, false), (Time.timeScale, CUtil.TimeScale, CUtil.Paused));
    }

    [Fact]
    public void The_touch_position_is_the_first_finger_down_and_zero_without_one()
    {
        // Starting at 7 shows that zeros are written when no finger is down, rather than the
        // arguments being left alone.
        float x = 7, y = 7;
        CUtil.GetTouchXY(ref x, ref y);
        Assert.Equal((0f, 0f), (x, y));

        host.Input.PointerDown(0, new Vector2(120, 340));
        host.Step();
        CUtil.GetTouchXY(ref x, ref y);
        Assert.Equal((120f, 340f), (x, y));

        host.Input.PointerUp(0, new Vector2(120, 340));
        host.Step();
        Assert.Equal(Vector2.Zero, CUtil.touchPosition);
    }

    public static TheoryData<float, Vector3> SplinePoints => new()
    {
        { 0f, new Vector3(1, 0, 0) },
        { 1f, new Vector3(2, 1, 0) },
        // u = 0.5 between the second and third points: y = 0.5 (-1/8 + 2/4 + 1/2) = 0.4375, below their mean.
        { 0.5f, new Vector3(1.5f, 0.4375f, 0) },
    };

    [Theory]
    [MemberData(nameof(SplinePoints))]
    public void Interp_passes_through_the_inner_points_and_bends_between_them(float t, Vector3 expected)
    {
        // The curve runs from the second point to the third; the outer two only shape its bend.
        // The x values are evenly spaced, so x is simply 1 + t, or 1.5 at the middle.
        float[][] pts = [[0, 0, 0], [1, 0, 0], [2, 1, 0], [3, 2, 0]];
        float x = 9, y = 9, z = 9;
        CUtil.Interp(pts, t, ref x, ref y, ref z);
        NodeTests.AssertNear(expected, new Vector3(x, y, z));
    }

    [Fact]
    public void Interp_of_a_missing_or_short_list_leaves_the_numbers()
    {
        float x = 1, y = 2, z = 3;
        CUtil.Interp(null, 0.5f, ref x, ref y, ref z);
        // Two points are too few to bend a curve by, so the numbers stay as passed, as they do for
        // null.
        CUtil.Interp([[0, 0, 0], [1, 1, 1]], 0.5f, ref x, ref y, ref z);
        Assert.Equal((1f, 2f, 3f), (x, y, z));
    }

    /// <summary>
    /// "kitten" to "sitting" takes 3 edits over 7 letters, so 1 - 3/7, about 0.571. Two empty
    /// strings count as equal, which avoids dividing 0 by 0, and null against "ab" scores 0, as an
    /// empty string would.
    /// </summary>
    [Theory]
    [InlineData("cat", "cat", 1f)]
    [InlineData("cat", "cot", 2f / 3f)]
    [InlineData("abc", "xyz", 0f)]
    [InlineData("kitten", "sitting", 1f - 3f / 7f)]
    [InlineData("", "abcd", 0f)]
    [InlineData("", "", 1f)]
    [InlineData(null, "ab", 0f)]
    public void CompareStr_is_one_minus_the_edit_distance_over_the_longer_length(string? a, string? b, float expected) =>
        Assert.Equal(expected, CUtil.CompareStr(a, b), 1e-5f);

    [Theory]
    [InlineData(new[] { NetworkInterfaceType.Loopback }, NetworkReachability.NotReachable)]
    [InlineData(new[] { NetworkInterfaceType.Loopback, NetworkInterfaceType.Wwanpp }, NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(new[] { NetworkInterfaceType.Wwanpp, NetworkInterfaceType.Wireless80211 }, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(new[] { NetworkInterfaceType.Ethernet }, NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void The_network_state_is_the_best_link_that_is_up(NetworkInterfaceType[] up, NetworkReachability expected)
    {
        // Every row also gets an Ethernet link that is down. If the status were ignored, the
        // loopback-only and carrier rows would come out as local network.
        var links = up.Select(t => (t, OperationalStatus.Up)).Append((NetworkInterfaceType.Ethernet, OperationalStatus.Down));
        Assert.Equal(expected, HostNetwork.Classify(links));
    }

    [Fact]
    public void The_network_state_and_addresses_come_from_this_machine()
    {
        // The expected state is worked out from the machine running the test, since it differs
        // between machines. An address may be empty where that family is not available.
        var expected = HostNetwork.Classify(NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.NetworkInterfaceType, n.OperationalStatus)));
        Assert.Equal((int)expected, CUtil.NetState);
        foreach (var (text, family) in new[] { (CUtil.GetIpv4(), AddressFamily.InterNetwork), (CUtil.GetIpv6(), AddressFamily.InterNetworkV6) })
            Assert.True(text == "" || IPAddress.Parse(text).AddressFamily == family, text);
    }

    /// <summary>
    /// The cut is made at the first "Assets", so a repeated folder name survives. Matching is
    /// case-sensitive: "assets" is not found, and only the slashes change.
    /// </summary>
    [Theory]
    [InlineData(@"C:\game\Assets\ui\a.png", "Assets/ui/a.png")]
    [InlineData("/home/x/proj/Assets/Assets/b", "Assets/Assets/b")]
    [InlineData(@"no\assets\here", "no/assets/here")]
    public void ChangeFullPathToStelmPath_starts_at_Assets_with_forward_slashes(string full, string expected) =>
        Assert.Equal(expected, CUtil.ChangeFullPathToStelmPath(full));

    [Fact]
    public void ChangeStelmPathToFullPath_joins_to_the_folder_holding_the_data_folder()
    {
        var saved = Application.dataPath;
        try
        {
            // The last folder of dataPath is dropped, leaving "proj", and the rest is joined with
            // a forward slash on every platform. The path is static, hence the restore in the
            // finally block.
            Application.dataPath = Path.Combine(Path.GetTempPath(), "proj", "Data");
            Assert.Equal(Path.Combine(Path.GetTempPath(), "proj") + "/Assets/a.txt", CUtil.ChangeStelmPathToFullPath("Assets/a.txt"));
        }
        finally { Application.dataPath = saved; }
    }

    /// <summary>
    /// The two clocks are read one after the other, so a second of difference either way is
    /// allowed.
    /// </summary>
    [Fact]
    public void The_wall_clock_is_in_milliseconds_since_1970() =>
        Assert.InRange(CUtil.currentTimeMillis - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), -1000, 1000);
}
