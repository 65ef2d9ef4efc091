/*
 * Resumes due routines from a copy of the list, so a routine body can start others during the
 * pass. Those wait for a later Resume. Stopping by owner leaves entries in the list, and Resume
 * drops finished ones at its end.
 */
using Engine.Scene;

namespace Engine.Routines;

/// <summary>Holds the live routines in start order and resumes them at their stage of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();
    private readonly List<Routine> snapshot = new();

    public int Count => routines.Count;

    public void Add(Routine r) => routines.Add(r);

    public void Resume(Routine.Stage stage, float time, float realTime, int frame)
    {
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            if (r.IsDueAt(stage, time, realTime, frame)) r.Step(time, realTime, frame);
        }
        routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>
    /// A null methodName matches every routine of the owner.
    /// </summary>
    public void StopOwnedBy(Behaviour owner, string? methodName = null)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner && (methodName is null || r.MethodName == methodName)) r.Stop();
        }
    }

    public void Clear()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }
}
