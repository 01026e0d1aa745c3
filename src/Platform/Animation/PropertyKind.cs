namespace Platform.Animation;

/// <summary>What a bound property is, which decides how its channels are read and written.</summary>
internal enum PropertyKind
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
    Float,
    Vector2,
    Vector3,
}
