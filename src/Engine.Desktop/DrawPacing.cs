namespace Engine.Desktop;

/// <summary>
/// Which frames are drawn. Paced frames all are; unpaced ones (the boot) follow each other faster than a display
/// refreshes, so only one a refresh could show is: the first, then the first to start a refresh interval after the
/// last drawn one was presented (a slow first draw, the driver compiling its shaders, shows until then anyway).
/// Times in seconds.
/// </summary>
public sealed class DrawPacing
{
    /// <summary>A 60 Hz display's refresh interval.</summary>
    public const double RefreshInterval = 1.0 / 60;

    private double lastPresented = double.NegativeInfinity;

    /// <summary>Whether the frame starting at <paramref name="now"/> is drawn.</summary>
    public bool Draws(double now, bool unpaced) => !unpaced || now - lastPresented >= RefreshInterval;

    /// <summary>A drawn frame was presented at <paramref name="now"/> (its drawing done).</summary>
    public void Presented(double now) => lastPresented = now;
}
