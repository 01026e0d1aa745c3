namespace Platform.Animation;

/// <summary>
/// The keys of one animated number and what it drives: the object at <see cref="Path"/> below the animated object
/// ("" for the object itself, "Body/ArmL" for a grandchild), a component on it by type name ("Transform" for its
/// transform) and a member: "LocalPosition.y", "LocalEulerAngles.x", "LocalScale.z" on a transform, or any public
/// float, Vector2 or Vector3 property or field of the component ("Alpha", "AnchoredPosition.x").
/// </summary>
[Serializable]
public sealed class ClipCurve
{
    /// <summary>Names below the animated object, joined by "/"; empty for the object itself.</summary>
    public string Path { get; set; } = "";

    /// <summary>The component type's short or full name; "Transform" for the transform.</summary>
    public string Component { get; set; } = "Transform";

    /// <summary>The member, with ".x", ".y" or ".z" for one coordinate of a vector.</summary>
    public string Member { get; set; } = "";

    /// <summary>How values move between keys.</summary>
    public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Smooth;

    /// <summary>Keys in increasing time.</summary>
    public List<Keyframe> Keys { get; set; } = new();

    /// <summary>How messages show what the curve drives: "Body/ArmL#Transform.LocalEulerAngles.x".</summary>
    public string Target => (Path.Length == 0 ? "." : Path) + "#" + Component + "." + Member;
}
