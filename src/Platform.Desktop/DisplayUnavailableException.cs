namespace Platform.Desktop;

/// <summary>Thrown when the desktop host cannot open its window: no display, or the graphics driver refused.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message)
        : base(message)
    {
    }
}
