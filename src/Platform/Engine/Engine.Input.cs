namespace Platform;

public sealed partial class Engine
{
    /// <summary>Keys, pointer, touches and axes of the current frame, and their injection for tests and hosts.</summary>
    public InputState Input { get; private set; } = null!;

    partial void InitInput() => Input = new InputState();

    partial void SampleInput() => Input.Sample(Time.UnscaledDeltaTime, Time.RealtimeSinceStartup);
}
