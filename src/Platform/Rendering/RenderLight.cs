using System.Numerics;

namespace Platform.Rendering;

/// <summary>The directional light of a render list.</summary>
public struct RenderLight
{
    /// <summary>Unit direction the light travels in.</summary>
    public Vector3 Direction;

    public Color Color;

    public float Intensity;
}
