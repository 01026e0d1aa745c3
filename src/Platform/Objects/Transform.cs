using System.Numerics;

namespace Platform.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// Axes: X right, Y up, Z forward; a positive turn about Y turns forward towards right.
/// </summary>
/// <remarks>
/// A change marks only the transform changed; its world matrix and those below it are worked out again when next
/// read. A read checks the parents only when some transform changed since this one was last checked (a count of
/// changes shared by all transforms), so reading a placement that did not change costs a comparison.
/// </remarks>
public sealed class Transform
{
    // Raised each time a clean transform is changed; a transform checked at the current count is up to date.
    private static long _changes;

    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _localDirty = true;
    private long _checkedAt = -1;
    private int _worldVersion;
    private int _parentVersion;
    private Matrix4x4 _inverse = Matrix4x4.Identity;
    private int _inverseVersion;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> children in all, so that objects joining later (members of a group, say) do not grow the list then.</summary>
    public void ReserveChildren(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _children.EnsureCapacity(count);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Index among the parent's children, or among the scene's roots for a root.</summary>
    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public Transform Root => Parent == null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathX.FromEulerDegrees(value);
    }

    /// <summary>The local-to-world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>Changes each time the world matrix is worked out again, so a reader can tell that it may have moved.</summary>
    public int WorldVersion
    {
        get
        {
            Refresh();
            return _worldVersion;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (_inverseVersion != _worldVersion)
            {
                _inverse = Matrix4x4.Invert(_world, out var inverse) ? inverse : Matrix4x4.Identity;
                _inverseVersion = _worldVersion;
            }
            return _inverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // The local rotation applies first, then the parent's (a * b applies b first).
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEulerDegrees(Rotation);
        set => Rotation = MathX.FromEulerDegrees(value);
    }

    /// <summary>Scale as seen in the world, ignoring shear.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, MathX.Up);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the transform so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = MathX.LookRotation(dir, worldUp ?? MathX.Up);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.FromEulerDegrees(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // Walks the names in place: binding a model's animation finds every bone this way.
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next == null || slash < 0)
            {
                return next;
            }
            current = next;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Re-parents the transform; with <paramref name="worldPositionStays"/> its world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent [{SceneObject.Name}] under its own descendant [{parent.SceneObject.Name}].");
        }
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        SceneObject.Reparent(parent);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        MarkDirty();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    internal void AttachTo(Transform? parent, int index = -1)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count)
            {
                parent._children.Add(this);
            }
            else
            {
                parent._children.Insert(index, this);
            }
        }
        MarkDirty();
    }

    internal void CopyLocal(Transform from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_localDirty)
        {
            // Nothing below has been checked through this transform since it was marked, so the count need not move.
            return;
        }
        _localDirty = true;
        Interlocked.Increment(ref _changes);
    }

    /// <summary>Brings the world matrix and rotation up to date with this transform's and its parents' placements.</summary>
    private void Refresh()
    {
        var changes = Volatile.Read(ref _changes);
        if (_checkedAt == changes)
        {
            return;
        }
        var parent = Parent;
        if (parent != null)
        {
            parent.Refresh();
            if (parent._worldVersion != _parentVersion)
            {
                _localDirty = true;
            }
        }
        if (_localDirty)
        {
            // Scale, then rotate, then move, built in place: the rotation's rows scaled, the position as the last row.
            var local = Matrix4x4.CreateFromQuaternion(_localRotation);
            local.M11 *= _localScale.X;
            local.M12 *= _localScale.X;
            local.M13 *= _localScale.X;
            local.M21 *= _localScale.Y;
            local.M22 *= _localScale.Y;
            local.M23 *= _localScale.Y;
            local.M31 *= _localScale.Z;
            local.M32 *= _localScale.Z;
            local.M33 *= _localScale.Z;
            local.M41 = _localPosition.X;
            local.M42 = _localPosition.Y;
            local.M43 = _localPosition.Z;
            if (parent == null)
            {
                _world = local;
                _worldRotation = _localRotation;
            }
            else
            {
                _world = local * parent._world;
                // The local rotation applies first, then the parent's (a * b applies b first).
                _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
                _parentVersion = parent._worldVersion;
            }
            _worldVersion++;
            _localDirty = false;
        }
        _checkedAt = changes;
    }

    private static float Div(float a, float b) => Math.Abs(b) < 1e-12f ? a : a / b;
}
