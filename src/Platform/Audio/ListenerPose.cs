using System.Numerics;

namespace Platform.Audio;

/// <summary>Where the listener stands and how it is turned, fixed for one block of mixing.</summary>
internal readonly struct ListenerPose
{
    public ListenerPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        InverseRotation = Quaternion.Inverse(Quaternion.Normalize(rotation));
    }

    public Vector3 Position { get; }

    public Quaternion InverseRotation { get; }

    public static ListenerPose Origin => new(Vector3.Zero, Quaternion.Identity);
}
