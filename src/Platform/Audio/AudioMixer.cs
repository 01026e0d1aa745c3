namespace Platform.Audio;

/// <summary>
/// A tree of mixer groups under one master group, with named parameters that expose group levels in decibels.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    /// <summary>Creates a mixer holding only its master group, named <paramref name="masterName"/>.</summary>
    public AudioMixer(string name, string masterName = "Master")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Master = new AudioMixerGroup(this, masterName, null);
        _groups.Add(Master);
    }

    public string Name { get; }

    /// <summary>The group every other group feeds.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>
    /// The limiter on the master bus, or null: then the sum is only clipped at full scale. A product's mixer sets
    /// one so that no number of sources clips; a bare mixer has none, so its output is the plain sum.
    /// </summary>
    public PeakLimiter? Limiter { get; set; }

    /// <summary>Every group, master first, in creation order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => _parameters.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parent ??= Master;
        if (parent.Mixer != this)
        {
            throw new ArgumentException($"The group [{parent.Path}] belongs to the mixer [{parent.Mixer.Name}], not to [{Name}].", nameof(parent));
        }
        foreach (var sibling in parent.Children)
        {
            if (sibling.Name == name)
            {
                throw new ArgumentException($"The group [{parent.Path}] already has a child named [{name}].", nameof(name));
            }
        }
        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>Exposes the level of <paramref name="group"/> under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException($"The group [{group.Path}] belongs to another mixer.", nameof(group));
        }
        if (_parameters.TryGetValue(parameter, out var existing) && existing != group)
        {
            throw new ArgumentException($"The parameter [{parameter}] already drives the group [{existing.Path}].", nameof(parameter));
        }
        _parameters[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to -80..20); false if no parameter has that name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (parameter == null || !_parameters.TryGetValue(parameter, out var group))
        {
            return false;
        }
        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) if no parameter has that name.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (parameter == null || !_parameters.TryGetValue(parameter, out var group))
        {
            decibels = 0f;
            return false;
        }
        decibels = group.VolumeDb;
        return true;
    }

    /// <summary>The first group whose name or path equals <paramref name="nameOrPath"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string nameOrPath)
    {
        foreach (var g in _groups)
        {
            if (g.Name == nameOrPath || g.Path == nameOrPath)
            {
                return g;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
