using System.Numerics;

namespace Platform.Rendering;

/// <summary>What the render list needs of the camera it is drawn through.</summary>
public struct CameraView
{
    public Vector3 Position;

    public Quaternion Rotation;

    public Vector3 Forward;

    /// <summary>World to camera space (X right, Y up, Z forward).</summary>
    public Matrix4x4 View;

    /// <summary>Camera to clip space, depth -1 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 Projection;

    /// <summary>View times projection.</summary>
    public Matrix4x4 ViewProjection;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    public float Near;

    public float Far;

    public float Aspect;

    public Color ClearColor;

    public int CullingMask;
}
