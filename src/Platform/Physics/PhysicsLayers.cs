namespace Platform.Physics;

/// <summary>The names of the 32 object layers and the layer masks built from them.</summary>
public sealed class PhysicsLayers
{
    /// <summary>Number of layers; a layer is an index from 0 to 31.</summary>
    public const int Count = 32;

    /// <summary>The layer objects start on.</summary>
    public const int Default = 0;

    /// <summary>The layer of a level's ground.</summary>
    public const int Ground = 9;

    /// <summary>A mask with every layer in it.</summary>
    public const int Everything = -1;

    private readonly string[] _names = new string[Count];

    /// <summary>Creates the table with "Default" at 0 and "Ground" at 9; the other layers are unnamed.</summary>
    public PhysicsLayers()
    {
        for (var i = 0; i < Count; i++)
        {
            _names[i] = "";
        }
        _names[Default] = "Default";
        _names[Ground] = "Ground";
    }

    /// <summary>The mask holding only <paramref name="layer"/>.</summary>
    public static int MaskOf(int layer)
    {
        Check(layer);
        return 1 << layer;
    }

    /// <summary>The name of a layer; empty when it has none.</summary>
    public string NameOf(int layer)
    {
        Check(layer);
        return _names[layer];
    }

    /// <summary>The layer with the name, or -1.</summary>
    public int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
        {
            return -1;
        }
        for (var i = 0; i < Count; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Names a layer; a name may be used by one layer only.</summary>
    public void SetName(int layer, string name)
    {
        Check(layer);
        ArgumentNullException.ThrowIfNull(name);
        var other = IndexOf(name);
        if (other >= 0 && other != layer)
        {
            throw new ArgumentException($"The layer name [{name}] is already used by layer {other}; pick another name.", nameof(name));
        }
        _names[layer] = name;
    }

    /// <summary>The mask of the named layers; an unknown name is an error.</summary>
    public int MaskOf(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var layer = IndexOf(name);
            if (layer < 0)
            {
                throw new ArgumentException($"No layer is named [{name}]; name it first with SetName.", nameof(names));
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    internal static void Check(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is an index from 0 to 31.");
        }
    }
}
