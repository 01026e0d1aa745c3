namespace Platform.Rendering;

/// <summary>Scene-wide drawing settings: ambient light, the sun, the target frame rate and the quality level.</summary>
public sealed class RenderSettings
{
    private QualityLevel[] _levels =
    [
        new("Low", fullShading: false, MeshDetail.Low),
        new("Medium", fullShading: true, MeshDetail.Low),
        new("High", fullShading: true, MeshDetail.High),
    ];

    private int _targetFrameRate = 60;
    private float _fogStart = 40f;
    private float _fogEnd = 160f;
    private float _shadowDistance = 60f;
    private int _shadowResolution = 2048;

    public RenderSettings()
    {
        QualityLevel = _levels.Length - 1;
    }

    /// <summary>Colour of the light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.55f, 0.58f, 0.65f);

    /// <summary>Multiplier of the ambient colour.</summary>
    public float AmbientIntensity { get; set; } = 0.6f;

    /// <summary>The light that shades the scene; null takes the first enabled directional light.</summary>
    public DirectionalLight? Sun { get; set; }

    /// <summary>Whether distance fog in the camera's horizon colour covers far things.</summary>
    public bool Fog { get; set; }

    /// <summary>Distance from the camera where the fog begins, 0 or more.</summary>
    public float FogStartDistance
    {
        get => _fogStart;
        set => _fogStart = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The fog starts at a distance of 0 or more.");
    }

    /// <summary>Distance where the fog hides everything; kept at or beyond the start when drawn.</summary>
    public float FogEndDistance
    {
        get => _fogEnd;
        set => _fogEnd = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The fog ends at a distance of 0 or more.");
    }

    /// <summary>How far ahead of the camera shadows are drawn.</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set => _shadowDistance = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The shadow distance must be above 0.");
    }

    /// <summary>Width and height of the shadow map in texels: a power of two from 256 to 8192.</summary>
    public int ShadowResolution
    {
        get => _shadowResolution;
        set => _shadowResolution = value is >= 256 and <= 8192 && (value & (value - 1)) == 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The shadow map size is a power of two from 256 to 8192.");
    }

    /// <summary>
    /// Frames per second the host aims for; 0 or less asks for the platform's default and reads back as -1.
    /// </summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? -1 : value;
    }

    /// <summary>The frame rate a host should pace to: the target, or 60 for the platform default.</summary>
    public int EffectiveFrameRate => _targetFrameRate > 0 ? _targetFrameRate : 60;

    /// <summary>The quality levels, cheapest first.</summary>
    public IReadOnlyList<QualityLevel> QualityLevels => _levels;

    /// <summary>Index of the current quality level; setting it applies every change, the expensive ones too.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set => SetQualityLevel(value, applyExpensiveChanges: true);
    }

    private int _qualityLevel;

    /// <summary>The current quality level.</summary>
    public QualityLevel CurrentQuality => _levels[_qualityLevel];

    /// <summary>Whether highlights and rim light are drawn (follows the quality level).</summary>
    public bool FullShading { get; private set; }

    /// <summary>Tessellation of curved meshes in use; it changes only with an expensive quality change.</summary>
    public MeshDetail MeshDetail { get; private set; }

    /// <summary>Whether the sun may cast shadows (follows the quality level).</summary>
    public bool Shadows { get; private set; }

    /// <summary>Raised with the new index after the quality level changes.</summary>
    public event Action<int>? QualityLevelChanged;

    /// <summary>Switches to the level at <paramref name="index"/>; without <paramref name="applyExpensiveChanges"/> the mesh detail stays.</summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges)
    {
        if (index < 0 || index >= _levels.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_levels.Length} quality levels, numbered from 0.");
        }
        var changed = index != _qualityLevel;
        _qualityLevel = index;
        var level = _levels[index];
        FullShading = level.FullShading;
        Shadows = level.Shadows;
        if (applyExpensiveChanges)
        {
            MeshDetail = level.MeshDetail;
        }
        if (changed)
        {
            QualityLevelChanged?.Invoke(index);
        }
    }

    /// <summary>Index of the level with the name, or -1.</summary>
    public int IndexOfQualityLevel(string name)
    {
        for (var i = 0; i < _levels.Length; i++)
        {
            if (_levels[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Replaces the quality levels (cheapest first) and switches to <paramref name="current"/>.</summary>
    public void SetQualityLevels(IReadOnlyList<QualityLevel> levels, int current)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0)
        {
            throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        }
        var names = new HashSet<string>();
        foreach (var level in levels)
        {
            ArgumentNullException.ThrowIfNull(level);
            if (!names.Add(level.Name))
            {
                throw new ArgumentException($"The quality level name [{level.Name}] appears twice.", nameof(levels));
            }
        }
        if (current < 0 || current >= levels.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(current), current, $"There are {levels.Count} quality levels, numbered from 0.");
        }
        _levels = levels.ToArray();
        _qualityLevel = -1;
        SetQualityLevel(current, applyExpensiveChanges: true);
    }
}
