namespace Desktop.Tests;

/// <summary>Window tests share one process-wide window system, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
