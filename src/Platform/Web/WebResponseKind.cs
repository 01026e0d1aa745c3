namespace Platform.Web;

/// <summary>What a web request makes of the body it receives.</summary>
public enum WebResponseKind
{
    /// <summary>The bytes (and their text).</summary>
    Bytes,

    /// <summary>A picture decoded from a PNG body.</summary>
    Texture,

    /// <summary>A scene bundle read from the body.</summary>
    Bundle,
}
