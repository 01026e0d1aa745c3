namespace Platform.Rendering;

/// <summary>A named set of drawing choices; cheaper levels suit slower machines.</summary>
public sealed class QualityLevel
{
    /// <summary>A level; <paramref name="shadows"/> defaults to <paramref name="fullShading"/>.</summary>
    public QualityLevel(string name, bool fullShading, MeshDetail meshDetail, bool? shadows = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        FullShading = fullShading;
        MeshDetail = meshDetail;
        Shadows = shadows ?? fullShading;
    }

    public string Name { get; }

    /// <summary>Highlights and rim light on top of the diffuse and ambient shading.</summary>
    public bool FullShading { get; }

    /// <summary>Tessellation of curved meshes; changing it rebuilds meshes, so it is an expensive change.</summary>
    public MeshDetail MeshDetail { get; }

    /// <summary>Whether the sun casts shadows.</summary>
    public bool Shadows { get; }

    public override string ToString() => Name;
}
