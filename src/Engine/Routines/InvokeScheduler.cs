/*
 * Holds timed calls in one list: Add queues an entry, Cancel only marks it, and Run makes the due
 * calls, then removes the marked entries.
 */
using Engine.Logging;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>Named delayed and repeating calls of behaviours, advanced in game time (step 7).</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        /// <summary>
        /// Advances by Rate from its old value, so missed calls catch up one per Run: due at 1 with
        /// rate 0.5, a Run at time 3 calls once and leaves 1.5.
        /// </summary>
        public float Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> entries = new();
    /// <summary>
    /// Run walks this copy because a call may add entries; those wait for the next Run.
    /// </summary>
    private readonly List<Entry> snapshot = new();

    public void Add(Behaviour owner, string name, Action call, float delay, float rate) =>
        entries.Add(new Entry { Owner = owner, Name = name, Call = call, Due = Hosting.GameLoop.Current.Clock.time + Math.Max(0, delay), Rate = rate });

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public bool Has(Behaviour owner, string name) => entries.Exists(e => !e.Cancelled && e.Owner == owner && e.Name == name);

    public void Run(float time)
    {
        snapshot.Clear();
        snapshot.AddRange(entries);
        foreach (var e in snapshot)
        {
            if (e.Cancelled || time < e.Due) continue;
            if (e.Owner.IsDestroyed || e.Owner.IsDestroyPending) { e.Cancelled = true; continue; }
            // A negative rate means a single call, marked beforehand so that Has no longer reports
            // it while it runs.
            if (e.Rate < 0) e.Cancelled = true;
            else e.Due += Math.Max(e.Rate, 0.0001f);
            try { e.Call(); }
            catch (Exception ex) { Log.Exception(ex.InnerException ?? ex, $"Invoke {e.Owner.GetType().Name}.{e.Name}"); }
        }
        entries.RemoveAll(e => e.Cancelled);
    }

    public void Clear() => entries.Clear();
}
