namespace VelmoEngine;

/// <summary>The data asset that maps normal materials to their cheaper low-fidelity versions.</summary>
public class LowFidelityMaterialLookUp : VelmoScriptableSingleton<LowFidelityMaterialLookUp>
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[LowFidelityMaterialLookUp] ";

    /// <summary>The pairs of the table (set in the asset).</summary>
    public Row[] _rows = [];

    [NonSerialized]
    private Dictionary<Material, Material?>? _dict;

    /// <summary>The low-fidelity material of <paramref name="normalMaterial"/>: none for none or without a row.</summary>
    public Material? GetLowFidelityMaterial(Material? normalMaterial)
    {
        if (normalMaterial == null)
        {
            return null;
        }
        if (_dict != null)
        {
            return _dict.GetValueOrDefault(normalMaterial);
        }
        foreach (var row in _rows)
        {
            if (row != null && ReferenceEquals(row._normalMaterial, normalMaterial))
            {
                return row._loFiMaterial;
            }
        }
        return null;
    }

    /// <summary>Builds the map from every row with a normal material; a normal material in two rows is refused.</summary>
    protected override void Initialise()
    {
        var dict = new Dictionary<Material, Material?>(ReferenceEqualityComparer.Instance);
        foreach (var row in _rows)
        {
            if (row?._normalMaterial == null)
            {
                continue;
            }
            if (!dict.TryAdd(row._normalMaterial, row._loFiMaterial))
            {
                throw new InvalidOperationException(
                    $"The low-fidelity table lists the material [{row._normalMaterial.Name}] in two rows; give each normal material one row.");
            }
        }
        _dict = dict;
    }

    /// <summary>One pair of the table: a normal material and its low-fidelity version.</summary>
    [Serializable]
    public class Row
    {
        public Material? _normalMaterial;
        public Material? _loFiMaterial;
    }
}
