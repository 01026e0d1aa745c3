namespace Platform.UI;

/// <summary>One call a UI event makes, set in a scene: a public method without parameters on a component.</summary>
[Serializable]
public sealed class UiEventCall
{
    /// <summary>The component whose method is called.</summary>
    public Component? Target { get; set; }

    /// <summary>The name of a public instance method of the target that takes no parameters.</summary>
    public string? Method { get; set; }
}
