namespace Platform;

public sealed partial class Engine
{
    /// <summary>Keys, pointer, touches and axes of the current frame, and their injection for tests and hosts.</summary>
    public Input Input { get; private set; } = null!;

    partial void InitInput() => Input = new Input();

    partial void SampleInput() => Input.Sample(Time.UnscaledDeltaTime, Time.RealtimeSinceStartup);
}
