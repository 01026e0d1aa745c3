using System.Numerics;

namespace Platform.Tweens;

public sealed partial class TweenSystem
{
    private static readonly TweenSetter SetPosition = static (t, v) => ((Transform)t).Position = new Vector3(v.X, v.Y, v.Z);
    private static readonly TweenSetter SetLocalPosition = static (t, v) => ((Transform)t).LocalPosition = new Vector3(v.X, v.Y, v.Z);
    private static readonly TweenSetter SetLocalScale = static (t, v) => ((Transform)t).LocalScale = new Vector3(v.X, v.Y, v.Z);
    private static readonly TweenSetter SetFloat = static (t, v) => ((Action<float>)t)(v.X);

    private static readonly TweenSetter SetLocalX = static (t, v) =>
    {
        var transform = (Transform)t;
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(v.X, p.Y, p.Z);
    };

    private static readonly TweenSetter SetLocalY = static (t, v) =>
    {
        var transform = (Transform)t;
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, v.X, p.Z);
    };

    private static readonly TweenSetter SetLocalZ = static (t, v) =>
    {
        var transform = (Transform)t;
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, p.Y, v.X);
    };

    /// <summary>Moves the transform's world position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(transform, transform.SceneObject, new Vector4(transform.Position, 0f), new Vector4(to, 0f), duration, SetPosition).SetEase(ease);
    }

    /// <summary>Moves the transform's local position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(transform, transform.SceneObject, new Vector4(transform.LocalPosition, 0f), new Vector4(to, 0f), duration, SetLocalPosition)
            .SetEase(ease);
    }

    /// <summary>Scales the transform to <paramref name="to"/> (local scale) over <paramref name="duration"/> seconds.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(transform, transform.SceneObject, new Vector4(transform.LocalScale, 0f), new Vector4(to, 0f), duration, SetLocalScale)
            .SetEase(ease);
    }

    /// <summary>
    /// Moves one local coordinate from where it is to <paramref name="to"/> over <paramref name="duration"/> seconds and
    /// back over the next, for ever, linearly; the other coordinates stay free for other code to move.
    /// </summary>
    public Tween YoyoLocal(Transform transform, Axis axis, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var p = transform.LocalPosition;
        var (from, setter) = axis switch
        {
            Axis.X => (p.X, SetLocalX),
            Axis.Y => (p.Y, SetLocalY),
            Axis.Z => (p.Z, SetLocalZ),
            _ => throw new ArgumentOutOfRangeException(nameof(axis), axis, "Pick Axis.X, Axis.Y or Axis.Z."),
        };
        return StartYoyo(transform, transform.SceneObject, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration, setter);
    }

    /// <summary>
    /// Moves a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>;
    /// the tween stops at once when <paramref name="owner"/> (if any) is destroyed.
    /// </summary>
    public Tween Float(float from, float to, float duration, Action<float> setter, EngineObject? owner = null, Ease ease = Ease.Default)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Start(setter, owner, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration, SetFloat).SetEase(ease);
    }
}
