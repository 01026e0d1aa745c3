using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Platform.Animation;

/// <summary>
/// One animated member of one object, reached through compiled accessors: its channels (one per number) in a pose
/// buffer, and which coordinates any clip animates (the others are left as the object has them).
/// </summary>
internal sealed class BoundProperty
{
    private Action<float>? _setFloat;
    private Func<float>? _getFloat;
    private Vector3 _writtenAngles = new(float.NaN);
    private Quaternion _writtenRotation;
    private Action<Vector2>? _setVector2;
    private Func<Vector2>? _getVector2;
    private Action<Vector3>? _setVector3;
    private Func<Vector3>? _getVector3;

    private BoundProperty(PropertyKind kind, object target, string member, Transform transform)
    {
        Kind = kind;
        Target = target;
        Member = member;
        Transform = transform;
        Width = kind is PropertyKind.Float ? 1 : kind is PropertyKind.Vector2 ? 2 : 3;
    }

    public PropertyKind Kind { get; }

    /// <summary>The transform or component written.</summary>
    public object Target { get; }

    public string Member { get; }

    /// <summary>The transform of the object written.</summary>
    public Transform Transform { get; }

    /// <summary>Numbers in the property: 1, 2 or 3.</summary>
    public int Width { get; }

    /// <summary>Index of the first channel in the pose buffer.</summary>
    public int Channel { get; set; }

    /// <summary>Bit i set when some clip animates coordinate i.</summary>
    public int Animated { get; set; }

    /// <summary>The animator's own position: moved by root motion, never written as a pose.</summary>
    public bool IsRoot { get; set; }

    /// <summary>A property of a transform, or null when <paramref name="member"/> is none of its animatable members.</summary>
    public static BoundProperty? ForTransform(Transform transform, string member) => member switch
    {
        "LocalPosition" => new BoundProperty(PropertyKind.LocalPosition, transform, member, transform),
        "LocalEulerAngles" => new BoundProperty(PropertyKind.LocalEulerAngles, transform, member, transform),
        "LocalScale" => new BoundProperty(PropertyKind.LocalScale, transform, member, transform),
        _ => null,
    };

    /// <summary>
    /// A public float, Vector2 or Vector3 property (readable and writable) or field of a component; null with
    /// <paramref name="problem"/> saying why when there is none.
    /// </summary>
    public static BoundProperty? ForComponent(Component component, string member, out string problem)
    {
        var type = component.GetType();
        var property = type.GetProperty(member, BindingFlags.Instance | BindingFlags.Public);
        if (property != null)
        {
            if (property.GetMethod is not { IsPublic: true } || property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0)
            {
                problem = $"the property [{type.Name}].{member} is not publicly readable and writable";
                return null;
            }
            var kind = KindOf(property.PropertyType);
            if (kind == null)
            {
                problem = $"the property [{type.Name}].{member} is a [{property.PropertyType.Name}]; only float, Vector2 and Vector3 members can be animated";
                return null;
            }
            problem = "";
            var bound = new BoundProperty(kind.Value, component, member, component.Transform);
            bound.SetAccessors(property.GetMethod.CreateDelegate(GetterType(kind.Value), component), property.SetMethod.CreateDelegate(SetterType(kind.Value), component));
            return bound;
        }
        var field = type.GetField(member, BindingFlags.Instance | BindingFlags.Public);
        if (field != null && !field.IsInitOnly)
        {
            var kind = KindOf(field.FieldType);
            if (kind == null)
            {
                problem = $"the field [{type.Name}].{member} is a [{field.FieldType.Name}]; only float, Vector2 and Vector3 members can be animated";
                return null;
            }
            problem = "";
            var target = Expression.Constant(component);
            var value = Expression.Parameter(field.FieldType, "value");
            var access = Expression.Field(target, field);
            var getter = Expression.Lambda(GetterType(kind.Value), access).Compile();
            var setter = Expression.Lambda(SetterType(kind.Value), Expression.Assign(access, value), value).Compile();
            var bound = new BoundProperty(kind.Value, component, member, component.Transform);
            bound.SetAccessors(getter, setter);
            return bound;
        }
        problem = $"[{type.Name}] has no public property or field named {member}";
        return null;
    }

    /// <summary>Copies the member's current value into its channels of <paramref name="pose"/>.</summary>
    public void Read(float[] pose)
    {
        var c = Channel;
        switch (Kind)
        {
            case PropertyKind.LocalPosition:
                Store(pose, c, Transform.LocalPosition);
                break;
            case PropertyKind.LocalScale:
                Store(pose, c, Transform.LocalScale);
                break;
            case PropertyKind.LocalEulerAngles:
                // Signed angles, so a rest pose of -10 degrees blends with clip values near it, not with 350.
                var e = Transform.LocalEulerAngles;
                Store(pose, c, new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z)));
                break;
            case PropertyKind.Float:
                pose[c] = _getFloat!();
                break;
            case PropertyKind.Vector2:
                var v2 = _getVector2!();
                pose[c] = v2.X;
                pose[c + 1] = v2.Y;
                break;
            case PropertyKind.Vector3:
                Store(pose, c, _getVector3!());
                break;
        }
    }

    /// <summary>Writes the animated coordinates from <paramref name="pose"/>, leaving the others as they are.</summary>
    public void Write(float[] pose)
    {
        var c = Channel;
        switch (Kind)
        {
            case PropertyKind.LocalPosition:
                Transform.LocalPosition = Merge(Transform.LocalPosition, pose, c);
                break;
            case PropertyKind.LocalScale:
                Transform.LocalScale = Merge(Transform.LocalScale, pose, c);
                break;
            case PropertyKind.LocalEulerAngles:
                // The three angles make one rotation, so all are written (those no clip keys hold the rest pose); the
                // same angles over a rotation nothing else changed since are left alone.
                var angles = new Vector3(pose[c], pose[c + 1], pose[c + 2]);
                if (angles != _writtenAngles || Transform.LocalRotation != _writtenRotation)
                {
                    Transform.LocalRotation = MathX.FromEulerDegrees(angles);
                    _writtenAngles = angles;
                    _writtenRotation = Transform.LocalRotation;
                }
                break;
            case PropertyKind.Float:
                _setFloat!(pose[c]);
                break;
            case PropertyKind.Vector2:
                var v2 = Animated == 3 ? default : _getVector2!();
                if ((Animated & 1) != 0)
                {
                    v2.X = pose[c];
                }
                if ((Animated & 2) != 0)
                {
                    v2.Y = pose[c + 1];
                }
                _setVector2!(v2);
                break;
            case PropertyKind.Vector3:
                _setVector3!(Merge(Animated == 7 ? default : _getVector3!(), pose, c));
                break;
        }
    }

    private Vector3 Merge(Vector3 current, float[] pose, int c)
    {
        var animated = Animated;
        if ((animated & 1) != 0)
        {
            current.X = pose[c];
        }
        if ((animated & 2) != 0)
        {
            current.Y = pose[c + 1];
        }
        if ((animated & 4) != 0)
        {
            current.Z = pose[c + 2];
        }
        return current;
    }

    private static void Store(float[] pose, int c, Vector3 v)
    {
        pose[c] = v.X;
        pose[c + 1] = v.Y;
        pose[c + 2] = v.Z;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private void SetAccessors(Delegate getter, Delegate setter)
    {
        switch (Kind)
        {
            case PropertyKind.Float:
                _getFloat = (Func<float>)getter;
                _setFloat = (Action<float>)setter;
                break;
            case PropertyKind.Vector2:
                _getVector2 = (Func<Vector2>)getter;
                _setVector2 = (Action<Vector2>)setter;
                break;
            default:
                _getVector3 = (Func<Vector3>)getter;
                _setVector3 = (Action<Vector3>)setter;
                break;
        }
    }

    private static PropertyKind? KindOf(Type type) =>
        type == typeof(float) ? PropertyKind.Float : type == typeof(Vector2) ? PropertyKind.Vector2 : type == typeof(Vector3) ? PropertyKind.Vector3 : null;

    private static Type GetterType(PropertyKind kind) =>
        kind == PropertyKind.Float ? typeof(Func<float>) : kind == PropertyKind.Vector2 ? typeof(Func<Vector2>) : typeof(Func<Vector3>);

    private static Type SetterType(PropertyKind kind) =>
        kind == PropertyKind.Float ? typeof(Action<float>) : kind == PropertyKind.Vector2 ? typeof(Action<Vector2>) : typeof(Action<Vector3>);
}
