namespace Platform.Objects;

/// <summary>Marks an engine-made object as internal: developer tools that list the hierarchy leave such objects out.</summary>
[Flags]
public enum HideOptions
{
    None = 0,

    /// <summary>Not shown in hierarchy listings.</summary>
    HideInHierarchy = 1,

    /// <summary>Cannot be changed by developer tools.</summary>
    NotEditable = 8,

    /// <summary>Never saved with a scene.</summary>
    DontSave = 52,

    /// <summary>Hidden and never saved.</summary>
    HideAndDontSave = 61,
}
