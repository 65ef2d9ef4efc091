/*
 * Feeds scripted finger events to the host and compares the state code that the frame hook
 * receives in each frame. Codes are 1 for press, 2 for held, 3 for release and 0 for none, with 10
 * added when the press began over UI. The constructor sets the hook after the fixture field is
 * initialised, since the fixture clears it.
 */
using System.Numerics;

namespace Shell.Tests.ScriptHost;

public class TouchStateTests : IDisposable
{
    private readonly ScriptHostFixture f = new();
    private readonly List<int> codes = new();
    private int raycasts;

    public TouchStateTests() => LuaManager.UpdateEvent = (_, state) => codes.Add(state);

    public void Dispose() => f.Dispose();

    // One string per frame: what happens before it ("d0" finger 0 down, "m0" moves, "u0" up, "-" nothing).
    [Theory]
    [InlineData("d0 u0 -", false, "1 3 0")]
    [InlineData("d0 u0 -", true, "11 13 0")]
    [InlineData("d0 - m0 - u0 -", false, "1 2 2 2 3 0")]
    [InlineData("d0 - m0 - u0 -", true, "11 12 12 12 13 0")]
    [InlineData("d0 d1 u1 - u0", false, "1 2 2 2 3")]
    [InlineData("d0 u0+d1 - u1 -", false, "1 3 0 0 0")]
    [InlineData("- d0 u0 d0 u0", false, "0 1 3 1 3")]
    public void TheFirstTouchGivesOneCodePerFrame(string frames, bool overUI, string expected)
    {
        LuaManager.IsPointerOverUI = _ => { raycasts++; return overUI; };
        foreach (var frame in frames.Split(' '))
        {
            // "u0+d1" applies both events before one step; a finger landing as the first lifts is
            // not taken up, hence 1 3 0 0 0.
            foreach (var op in frame.Split('+')) Apply(op);
            f.Host.Step();
        }
        Assert.Equal(expected, string.Join(" ", codes));
        // The UI test runs once per press, and its answer holds until release.
        Assert.Equal(codes.Count(c => c is 1 or 11), raycasts);
    }

    private void Apply(string op)
    {
        if (op == "-") return;
        int finger = op[1] - '0';
        var at = new Vector2(10 + finger, 20);
        switch (op[0])
        {
            case 'd': f.Host.Input.PointerDown(finger, at); break;
            case 'm': f.Host.Input.PointerMove(finger, at + new Vector2(5, 5)); break;
            case 'u': f.Host.Input.PointerUp(finger, at); break;
        }
    }
}
