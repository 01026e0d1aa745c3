
namespace VelmoEngine;

/// <summary>
/// One form field of a download request. The request sends key and value as they stand; fields marked
/// <see cref="doEncrypt"/> are scrambled before sending by <see cref="FormDataEncryption"/> when the request is a
/// <see cref="ScrambledFormDownloadRequest"/>.
/// </summary>
[Serializable]
public sealed class FormDataEntry
{
    /// <summary>The field's name.</summary>
    public string key;

    /// <summary>The field's value; none is sent (and packed) as empty.</summary>
    public string? value;

    /// <summary>Whether the field is scrambled before sending.</summary>
    public bool doEncrypt;

    /// <summary>A field; a missing value is logged (the field is still made).</summary>
    public FormDataEntry(string key, string? value, bool doEncrypt = true)
    {
        this.key = key;
        this.value = value;
        this.doEncrypt = doEncrypt;
        if (value == null)
        {
            Log.Error("FormDataEntry created with NULL value. Key [" + key + "]");
        }
    }

    /// <summary>"key=value", for logs.</summary>
    public override string ToString() => key + "=" + value;
}
