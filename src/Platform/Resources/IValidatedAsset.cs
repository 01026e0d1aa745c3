namespace Platform.Resources;

/// <summary>A data asset that checks itself once it has been read; the reader reports a fault with the file and the member's path.</summary>
public interface IValidatedAsset
{
    /// <summary>Throws <see cref="AssetValidationException"/> for the first fault found.</summary>
    void Validate();
}
