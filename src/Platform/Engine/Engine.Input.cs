namespace Platform;

public sealed partial class Engine
{
    /// <summary>Keys, pointer, touches and axes of the current frame, and their injection for tests and hosts.</summary>
    public InputState Input { get; private set; } = null!;

    partial void InitInput() => Input = new InputState();

    /// <summary>Frame step 1: samples the input source for the new frame.</summary>
    private void SampleInput() => Input.Sample(Time.UnscaledDeltaTime, Time.RealtimeSinceStartup);
}
