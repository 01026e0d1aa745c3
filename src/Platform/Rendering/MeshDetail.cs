namespace Platform.Rendering;

/// <summary>How finely curved primitives are tessellated.</summary>
public enum MeshDetail
{
    Low,
    High,
}
