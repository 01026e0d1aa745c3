namespace Platform;

public sealed partial class Engine
{
    /// <summary>The web service: one shared HTTP client and the running web requests, polled as each frame begins.</summary>
    public WebClient Web { get; private set; } = null!;

    partial void InitWeb() => Web = new WebClient(Folders, Components, Log);

    /// <summary>Frame step 1: publishes what the running web requests have done since the last frame.</summary>
    private void PollWeb() => Web.Poll();

    partial void DisposeWeb() => Web.Dispose();
}
