namespace Engine.Prefs;

/// <summary>
/// Writes the preference store at the end of a frame that changed it, at most once per
/// <see cref="MinInterval"/>, so that a burst of changes costs a few writes a second. A process ended
/// without warning (as a phone ends a background app) thus loses at most that much. One per game loop; main thread.
/// </summary>
public sealed class FrameSaver
{
    /// <summary>Shortest time between two writes, in seconds of the loop's unscaled time.</summary>
    public const double MinInterval = 0.25;

    /// <summary>Extra wait after a failed write.</summary>
    public const double RetryAfterFailure = 5;

    private double lastSave = double.NegativeInfinity;

    /// <summary>Called at the end of every frame with the loop's unscaled time.</summary>
    public void EndOfFrame(double unscaledTime)
    {
        if (!Prefs.HasUnsavedChanges || unscaledTime - lastSave < MinInterval) return;
        lastSave = unscaledTime;
        // A store that cannot be written (logged by Save) is tried again after a pause, not every frame.
        if (!Prefs.Save()) lastSave += RetryAfterFailure;
    }
}
