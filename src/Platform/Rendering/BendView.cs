using System.Numerics;

namespace Platform.Rendering;

/// <summary>The curved-world bend of a render list: its size and the camera it is measured from.</summary>
public struct BendView
{
    /// <summary>Sideways shift, in units, of a point <see cref="Scale"/> units ahead; 0 leaves the world straight.</summary>
    public float Amount;

    /// <summary>Distance ahead at which the shift equals <see cref="Amount"/>.</summary>
    public float Scale;

    /// <summary>Where distances are measured from: the camera.</summary>
    public Vector3 Origin;

    /// <summary>Unit direction ahead along the ground.</summary>
    public Vector3 Forward;

    /// <summary>Unit direction of a positive shift: the camera's right along the ground.</summary>
    public Vector3 Right;

    /// <summary>Whether anything moves.</summary>
    public readonly bool IsActive => Amount != 0f && Scale > 0f;

    /// <summary>The factor of the squared distance ahead: amount / scale².</summary>
    public readonly float Factor => IsActive ? Amount / (Scale * Scale) : 0f;
}
