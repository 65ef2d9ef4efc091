/*
 * Checks the validation, scoping and default values of the static DownLoadSettings. Snapshot()
 * gathers the five settings in a tuple, which compares by value, so one assertion covers them
 * together.
 */
using Orv.DownLoad;

namespace Shell.Tests.Downloads;

public class DownLoadSettingsTests
{
    /// <summary>
    /// Each row pairs the expected ParamName with an assignment that must be refused. NaN needs its
    /// own row because every ordered comparison with it is false, so a plain "value &lt;= 0" test
    /// would let it through.
    /// </summary>
    public static TheoryData<string, Action> OutOfRange => new()
    {
        { "RetryDelayMilliseconds", () => DownLoadSettings.RetryDelayMilliseconds = -1 },
        { "RetryDelayMilliseconds", () => DownLoadSettings.RetryDelayMilliseconds = -2 },
        { "RequestTimeoutMilliseconds", () => DownLoadSettings.RequestTimeoutMilliseconds = 0 },
        { "ReadTimeoutMilliseconds", () => DownLoadSettings.ReadTimeoutMilliseconds = -5 },
        { "NetworkWatchSeconds", () => DownLoadSettings.NetworkWatchSeconds = 0 },
        { "NetworkWatchSeconds", () => DownLoadSettings.NetworkWatchSeconds = float.NaN },
        { "MaxBodyBytes", () => DownLoadSettings.MaxBodyBytes = 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_refused_and_changes_nothing(string name, Action set)
    {
        var before = Snapshot();

        var e = Assert.Throws<ArgumentOutOfRangeException>(set);

        Assert.Equal(name, e.ParamName);
        Assert.Contains("expected", e.Message);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void Values_set_in_a_scope_reach_the_threads_it_starts_and_end_with_it()
    {
        int outside = DownLoadSettings.RetryDelayMilliseconds;
        // The setter refuses -1, so this start value cannot be mistaken for one the thread has
        // read.
        int seenByThread = -1;
        using (DownLoadSettings.Scope())
        {
            DownLoadSettings.RetryDelayMilliseconds = 7;
            // A new thread takes over the execution context of the one that starts it, and the
            // scope's values travel with that. Join makes sure the value has been stored before it
            // is compared.
            var thread = new Thread(() => seenByThread = DownLoadSettings.RetryDelayMilliseconds);
            thread.Start();
            thread.Join();
            int seenElsewhere = -1;
            // A flow that did not open the scope keeps the values in force outside it.
            ExecutionContext.SuppressFlow();
            try
            {
                // Started while the flow is suppressed, this thread gets no context from the scope
                // and must read the outside value, not 7.
                var other = new Thread(() => seenElsewhere = DownLoadSettings.RetryDelayMilliseconds);
                other.Start();
                other.Join();
            }
            finally { ExecutionContext.RestoreFlow(); }
            Assert.Equal(outside, seenElsewhere);
        }

        Assert.Equal(7, seenByThread);
        Assert.Equal(outside, DownLoadSettings.RetryDelayMilliseconds);
    }

    [Fact]
    public void The_shipped_values_are_the_defaults()
    {
        // 2L << 30 is 2,147,483,648, one more than an int can hold, hence the long.
        Assert.Equal((3000, 60000, 60000, 3f, 2L << 30), Snapshot());
    }

    private static (int, int, int, float, long) Snapshot() => (DownLoadSettings.RetryDelayMilliseconds, DownLoadSettings.RequestTimeoutMilliseconds,
        DownLoadSettings.ReadTimeoutMilliseconds, DownLoadSettings.NetworkWatchSeconds, DownLoadSettings.MaxBodyBytes);
}
