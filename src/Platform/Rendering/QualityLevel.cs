namespace Platform.Rendering;

/// <summary>A named set of drawing choices; cheaper levels suit slower machines.</summary>
public sealed class QualityLevel
{
    public QualityLevel(string name, bool fullShading, MeshDetail meshDetail)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        FullShading = fullShading;
        MeshDetail = meshDetail;
    }

    public string Name { get; }

    /// <summary>Highlights and rim light on top of the diffuse and ambient shading.</summary>
    public bool FullShading { get; }

    /// <summary>Tessellation of curved meshes; changing it rebuilds meshes, so it is an expensive change.</summary>
    public MeshDetail MeshDetail { get; }

    public override string ToString() => Name;
}
