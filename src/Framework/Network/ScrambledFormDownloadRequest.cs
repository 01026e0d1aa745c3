namespace VelmoEngine;

/// <summary>
/// A download request whose form fields marked <see cref="FormDataEntry.doEncrypt"/> are scrambled once, before the
/// first transfer: field by field through <see cref="FormDataEncryption"/>, or packed into one field named
/// <see cref="singleEncryptedEntryKey"/> when that is set. A field that cannot be scrambled fails the request, so
/// nothing marked is ever sent plain.
/// </summary>
public class ScrambledFormDownloadRequest : DownloadRequest
{
    /// <summary>Name of the one field the marked fields are packed into; none scrambles them field by field.</summary>
    public string? singleEncryptedEntryKey;

    /// <summary>The scrambling in progress or done, for callers that want to see it.</summary>
    public FormDataEncryption? _pEncryption { get; private set; }

    // Set once the fields are scrambled: a cleared request sent again must not scramble them a second time.
    private bool _scrambled;

    protected override void preProcessRequest()
    {
        if (_scrambled)
        {
            onPreProcessComplete();
            return;
        }
        if (singleEncryptedEntryKey != null)
        {
            if (FormDataEncryption.EncryptImmediate(formData, null, singleEncryptedEntryKey))
            {
                Scrambled();
            }
            else
            {
                onPreProcessFailed(FormDataEncryption.ENCRYPTION_FAILED);
            }
            return;
        }
        _pEncryption = new FormDataEncryption(this, static r => ((ScrambledFormDownloadRequest)r).Scrambled(),
            static r => ((ScrambledFormDownloadRequest)r).onPreProcessFailed(FormDataEncryption.ENCRYPTION_FAILED));
    }

    private void Scrambled()
    {
        _scrambled = true;
        onPreProcessComplete();
    }
}
