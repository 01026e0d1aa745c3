namespace Platform.Tests.Web;

/// <summary>
/// Tests that load every core (sockets and worker threads, hundreds of megabytes expanded, decoder properties) run
/// alone, after the parallel ones, so that they do not disturb tests that measure a thread's allocations.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeavyTestsCollection
{
    public const string Name = "Heavy: sockets, large buffers";
}
