namespace Platform.Scenes;

/// <summary>
/// Bounds on what one load of a scene, template or data file may build, so that no file can exhaust the stack or
/// the memory: a load past one fails with a <see cref="SceneLoadException"/> naming the file, the path and the limit.
/// </summary>
public static class SceneLoadLimits
{
    /// <summary>How deep templates may place templates inside one another.</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>How deep objects may nest as children, counted across the templates that build them.</summary>
    public const int MaxObjectDepth = 256;

    /// <summary>How many objects one load may build, templates' copies included.</summary>
    public const int MaxObjectsPerLoad = 100_000;

    /// <summary>How deep resources may load resources while they are read (a data asset naming another, a template referring to another).</summary>
    public const int MaxResourceDepth = 32;
}
