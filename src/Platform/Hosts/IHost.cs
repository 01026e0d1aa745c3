namespace Platform.Hosts;

/// <summary>
/// What every host offers the program: the engine it runs, running frames until a quit or a number of frames,
/// quitting, and screenshots where there is a window. A host disposes its engine with itself.
/// </summary>
public interface IHost : IDisposable
{
    /// <summary>The engine the host runs.</summary>
    Engine Engine { get; }

    /// <summary>Frames run so far.</summary>
    int FramesRun { get; }

    /// <summary>Whether the host has quit: the quit hooks have run and <see cref="Run"/> runs no more frames.</summary>
    bool HasQuit { get; }

    /// <summary>Whether <see cref="RequestScreenshot"/> can work: the host draws into a window.</summary>
    bool CanScreenshot { get; }

    /// <summary>
    /// Runs frames until a quit is asked for (by <see cref="RequestQuit"/>, SIGTERM, SIGINT or the window) or
    /// <paramref name="frames"/> more have run (null: no limit), then quits.
    /// </summary>
    void Run(int? frames = null);

    /// <summary>Asks the loop to quit before its next frame; safe from any thread.</summary>
    void RequestQuit();

    /// <summary>Runs the quit hooks (which flush the preference store) once.</summary>
    void Quit();

    /// <summary>Writes the next drawn frame to a PNG file at <paramref name="path"/>.</summary>
    /// <exception cref="NotSupportedException">The host draws nothing (see <see cref="CanScreenshot"/>).</exception>
    void RequestScreenshot(string path);
}
