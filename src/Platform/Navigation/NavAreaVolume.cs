using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// A box, in its object's space, that gives the navigation cells under it a named area when the map is baked, over
/// whatever ground lies there (a "Death" strip over a hole, say). Where there is no ground under it, agents walk on
/// the box's top. The area "Not Walkable" removes the ground under the box from the map.
/// </summary>
public sealed class NavAreaVolume : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private string _area = NavAreaTable.Walkable;

    [NonSerialized] internal int Order;

    /// <summary>Centre of the box in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkDirty(); }
    }

    /// <summary>Size of the box in the object's space; each side above 0.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An area volume's size is positive on every axis.");
            }
            _size = value;
            MarkDirty();
        }
    }

    /// <summary>The name of the area the box gives, one of the engine's navigation areas.</summary>
    public string Area
    {
        get => _area;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _area = value;
            MarkDirty();
        }
    }

    /// <summary>The unit box (-0.5 to 0.5) to world matrix.</summary>
    internal Matrix4x4 BoxToWorld => Matrix4x4.CreateScale(_size) * Matrix4x4.CreateTranslation(_center) * Transform.LocalToWorld;

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.Navigation.AddVolume(this);
    }

    protected override void OnDisable()
    {
        Engine?.Navigation.RemoveVolume(this);
        base.OnDisable();
    }

    private void MarkDirty()
    {
        if (IsActiveAndEnabled)
        {
            Engine?.Navigation.Map.MarkDirty();
        }
    }
}
