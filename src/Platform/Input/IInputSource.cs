namespace Platform.Input;

/// <summary>
/// A device that feeds the engine's input, polled once per frame before the frame's input is sampled.
/// It reports what it sees through the input's injection methods (<see cref="InputState.SetKey"/>, ...).
/// </summary>
public interface IInputSource
{
    /// <summary>Writes the device's current state into <paramref name="input"/>.</summary>
    void Poll(InputState input);
}
