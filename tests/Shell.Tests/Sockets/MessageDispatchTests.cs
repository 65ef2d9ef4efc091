/*
 * Checks how received packets are handed out inside the process: OrvMessageObservers gives a
 * Message to the observer registered for its cid and then to the default observers,
 * OrvMessageCache queues packets for one consumer, and OrvFetchPackage pushes into a cache. The
 * classes are called directly, without a socket. Observers built by Recorder append to the shared
 * calls list, so comparing that one list shows both who ran and in which order. Tests that expect
 * a log line open a LogCapture before the action.
 */
using Orv.Common;
using Orv.Sockets;

namespace Shell.Tests.Sockets;

public class MessageDispatchTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty without a
    /// reset.
    /// </summary>
    private readonly List<string> calls = new();

    private ProcessPackage Recorder(string name) => m => calls.Add($"{name}:{m.cid}");

    [Fact]
    public void Command_observer_runs_before_the_defaults_with_the_same_packet()
    {
        var observers = new OrvMessageObservers();
        Message? seenByCommand = null, seenByDefault = null;
        observers.AddProcess(5, m => seenByCommand = m);
        // If the default observer ran first, NotNull would throw before seenByDefault is set. The
        // last assertion then fails even if Broadcast catches the exception.
        observers.AddDefaultProcessEvent(m => { Assert.NotNull(seenByCommand); seenByDefault = m; });

        var package = new Message(5, "{}");
        observers.Broadcast(package);
        Assert.Same(package, seenByCommand);
        Assert.Same(package, seenByDefault);
    }

    [Fact]
    public void First_command_registration_holds_until_removed()
    {
        var observers = new OrvMessageObservers();
        observers.AddProcess(1, Recorder("first"));
        // Command 1 already has an observer, so this registration is ignored: "second" is missing
        // from the expected list.
        observers.AddProcess(1, Recorder("second"));
        observers.Broadcast(new Message(1, null));
        observers.RemoveProcess(1);
        observers.AddProcess(1, Recorder("third"));
        observers.Broadcast(new Message(1, null));
        // Command 2 has no observer and there are no defaults, so this broadcast must add nothing.
        observers.Broadcast(new Message(2, null));

        Assert.Equal(new[] { "first:1", "third:1" }, calls);
    }

    [Fact]
    public void Default_added_twice_runs_twice_and_one_removal_leaves_one()
    {
        var observers = new OrvMessageObservers();
        // Kept in a variable because each call of Recorder makes a new delegate that is not equal
        // to an earlier one, and removal needs an equal one.
        ProcessPackage observer = Recorder("d");
        observers.AddDefaultProcessEvent(observer);
        observers.AddDefaultProcessEvent(Recorder("other"));
        observers.AddDefaultProcessEvent(observer);
        observers.Broadcast(new Message(1, null));
        // The later of the two entries goes: for packet 2, "d" still runs before "other".
        observers.RemoveDefaultProcessEvent(observer);
        observers.Broadcast(new Message(2, null));
        observers.Clear();
        observers.Broadcast(new Message(3, null));

        Assert.Equal(new[] { "d:1", "other:1", "d:1", "d:2", "other:2" }, calls);
    }

    [Fact]
    public void A_failing_command_observer_stops_that_packet_only()
    {
        using var log = new LogCapture();
        var observers = new OrvMessageObservers();
        // The exception skips the default observer for packet 1 but does not leave Broadcast, so
        // packet 2 is delivered normally.
        observers.AddProcess(1, _ => throw new InvalidOperationException("boom"));
        observers.AddDefaultProcessEvent(Recorder("d"));

        observers.Broadcast(new Message(1, null));
        observers.Broadcast(new Message(2, null));

        Assert.Equal(new[] { "d:2" }, calls);
        Assert.Contains(log.Lines, l => l.StartsWith("处理数据包异常! \nboom\n\n"));
    }

    [Fact]
    public void Cache_hands_out_in_order_and_refuses_after_destroy()
    {
        using var log = new LogCapture();
        var cache = new OrvMessageCache();
        Assert.Null(cache.GetPackage());
        Assert.False(cache.HaveData);

        var a = new Message(1, null);
        var b = new Message(2, null);
        cache.OnPushPackage(a);
        cache.OnPushPackage(b);
        Assert.True(cache.HaveData);
        Assert.Same(a, cache.GetPackage());
        Assert.Same(b, cache.GetPackage());
        Assert.Null(cache.GetPackage());

        cache.DestroySelf();
        cache.OnPushPackage(a);
        Assert.False(cache.HaveData);
        Assert.True(log.Has("PackageCache is Destroyed MessageCache AddPackage"));
        // A second DestroySelf must do nothing, not throw.
        cache.DestroySelf();
    }

    [Fact]
    public async Task A_cache_being_filled_on_another_thread_never_hides_the_packets_of_this_one()
    {
        // Two connections: each cache is filled and emptied on its own receive thread.
        var waiting = new OrvMessageCache();
        waiting.OnPushPackage(new Message(1, null));
        var busy = new OrvMessageCache();
        var filler = new Message(2, null);
        int filled = 0;
        using var stop = new CancellationTokenSource();
        var otherConnection = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                busy.OnPushPackage(filler);
                busy.GetPackage();
                Interlocked.Increment(ref filled);
            }
        });
        // Without this wait the loop below could end before the other thread has touched its
        // cache, and the test would prove nothing.
        Assert.True(Wait.Until(() => Volatile.Read(ref filled) > 0));

        int hidden = 0;
        // The cache holds one packet throughout, so a single false is an error. Counting instead
        // of asserting here lets the other thread be stopped first.
        for (int i = 0; i < 1_000_000; i++) if (!waiting.HaveData) hidden++;
        stop.Cancel();
        await otherConnection;

        Assert.Equal(0, hidden);
        Assert.NotNull(waiting.GetPackage());
    }

    [Fact]
    public void Fetcher_without_a_cache_logs_and_drops()
    {
        using var log = new LogCapture();
        var fetcher = new OrvFetchPackage(SocConType.Room);
        fetcher.OnPushPackage(new Message(1, null));
        // The text is compared as it is logged, spelling included.
        Assert.True(log.Has("packageCacke is not set value: Room"));
    }
}
