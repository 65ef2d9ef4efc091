namespace Engine.Desktop;

/// <summary>
/// Which frames are drawn. Paced frames all are; unpaced ones (the boot) follow each other faster than a display
/// refreshes, so only one a refresh could show is: the first, then the first a refresh interval after the last
/// drawn. Times are the frames' start, in seconds.
/// </summary>
public sealed class DrawPacing
{
    /// <summary>A 60 Hz display's refresh interval.</summary>
    public const double RefreshInterval = 1.0 / 60;

    private double lastDrawn = double.NegativeInfinity;

    /// <summary>Whether the frame starting at <paramref name="now"/> is drawn.</summary>
    public bool Draws(double now, bool unpaced)
    {
        if (unpaced && now - lastDrawn < RefreshInterval) return false;
        lastDrawn = now;
        return true;
    }
}
