namespace Platform.Desktop;

/// <summary>How the desktop host opens its window and runs: size, clock, frame count and screenshots.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>Text of the window's title bar; by default the program's name.</summary>
    public string Title { get; set; } = AppDomain.CurrentDomain.FriendlyName;

    /// <summary>Whether the window can be resized by the user.</summary>
    public bool Resizable { get; set; } = true;

    /// <summary>Whether edges are smoothed with 4× multisampling (a software GL driver nearly doubles its CPU per frame with it).</summary>
    public bool Multisampling { get; set; } = true;

    /// <summary>Whether the host prints its frame-time summary (<see cref="DesktopHost.Stats"/>) when it quits.</summary>
    public bool Stats { get; set; }

    /// <summary>Real time, or a fixed step per frame for repeatable runs.</summary>
    public DesktopClock Clock { get; set; } = DesktopClock.Real;

    /// <summary>Seconds each frame advances on the fixed clock.</summary>
    public float FixedStep { get; set; } = 1f / 60f;

    /// <summary>Whether frames wait to keep to the target frame rate; off runs as fast as the machine can.</summary>
    public bool Paced { get; set; } = true;

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>PNG file written from the last frame: the last of <see cref="Frames"/>, or the one before the run ended any other way.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Writes a numbered PNG every this many frames into <see cref="ScreenshotFolder"/>; 0 writes none.</summary>
    public int ScreenshotEvery { get; set; }

    /// <summary>Folder of the numbered screenshots.</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Whether the host gives the engine a <see cref="FileWatcher"/>, so what runs can follow edits to its files.</summary>
    public bool WatchFiles { get; set; } = true;

    /// <summary>Checks the options, naming the first one that cannot work.</summary>
    public void Validate()
    {
        if (Width <= 0 || Height <= 0)
        {
            throw new ArgumentException($"The window size must be positive, not [{Width} x {Height}].");
        }
        if (!(FixedStep > 0f) || !float.IsFinite(FixedStep))
        {
            throw new ArgumentException($"The fixed step must be a positive number of seconds, not [{FixedStep}].");
        }
        if (Frames is <= 0)
        {
            throw new ArgumentException($"The number of frames to run must be positive, not [{Frames}].");
        }
        if (ScreenshotPath != null)
        {
            CheckPng(ScreenshotPath);
        }
        if (ScreenshotEvery < 0)
        {
            throw new ArgumentException($"Screenshots every [{ScreenshotEvery}] frames: the interval must be 0 or more.");
        }
        if (ScreenshotEvery > 0 && string.IsNullOrWhiteSpace(ScreenshotFolder))
        {
            throw new ArgumentException("Numbered screenshots need a folder to go in.");
        }
    }

    internal static void CheckPng(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"A screenshot is written as a PNG file; the path [{path}] must end in \".png\".");
        }
    }
}
