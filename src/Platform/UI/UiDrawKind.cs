namespace Platform.UI;

/// <summary>What a UI draw command draws.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle, plain or with rounded corners, optionally textured and outlined.</summary>
    Rectangle,

    /// <summary>A soft shadow: a rounded rectangle fading out over its softness.</summary>
    Shadow,

    /// <summary>A run of text laid out in a rectangle.</summary>
    Text,
}
