namespace Engine.Desktop;

/// <summary>Settings of the desktop window.</summary>
public sealed class DesktopOptions
{
    /// <summary>Window width in pixels at start.</summary>
    public int Width { get; set; } = 1280;
    /// <summary>Window height in pixels at start.</summary>
    public int Height { get; set; } = 720;
    /// <summary>Where the window's top-left corner goes on the screen; null leaves it where the system puts it (centred).</summary>
    public (int X, int Y)? Position { get; set; }
    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Shell";
    /// <summary>Whether the user may resize the window (the screen size follows it).</summary>
    public bool Resizable { get; set; } = true;
    /// <summary>Try to open the sound device (a machine without one plays silently, with the same timing).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>
    /// Read pointer buttons from the X server's raw input events when it has them, so that no click is lost however
    /// short; without them (or with this off) buttons are read at each poll of the window's events.
    /// </summary>
    public bool RawButtons { get; set; } = true;
    /// <summary>Seconds between two polls of the window's events while a frame waits for its turn.</summary>
    public double PollInterval { get; set; } = 0.002;
}
