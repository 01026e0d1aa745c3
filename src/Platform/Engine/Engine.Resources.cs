/*
 * Gives the engine its resource folder, created at start.
 */
namespace Platform;

public sealed partial class Engine
{
    /// <summary>The resource folder.</summary>
    public ResourceFolder Resources { get; private set; } = null!;

    /// <summary>
    /// Must run before InitScenes, which calls Configure on it.
    /// </summary>
    partial void InitResources() => Resources = new ResourceFolder();
}
