namespace Platform.Rendering;

/// <summary>
/// The built-in meshes, each centred on its object's origin: a 1-unit box, a sphere of diameter 1, a capsule and a
/// cylinder of diameter 1 and height 2 along Y, and a 10 × 10 plane in X and Z facing up.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
