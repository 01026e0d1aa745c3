namespace VelmoEngine;

/// <summary>
/// Scrambles the form fields of a download request marked <see cref="FormDataEntry.doEncrypt"/> with
/// <see cref="BasicEncryption"/> before they are sent: field by field (long texts over frames), or all marked
/// fields packed into one scrambled field. Obfuscation against casual reading, not encryption.
/// </summary>
public sealed class FormDataEncryption
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string LOG_TAG = "[FormDataEncryption] ";

    /// <summary>Logged when a field cannot be scrambled; the process stops there.</summary>
    public const string ENCRYPTION_FAILED = "Uh oh. Encryption failed!";

    /// <summary>Reads packed fields: pairs split at '&amp;', key and value at '=', "" as the null text.</summary>
    private static readonly SimpleDataSerializer _queryStringParser = new('&', '=', "");

    /// <summary>The request whose fields are scrambled.</summary>
    public readonly DownloadRequest request;

    private readonly Action<DownloadRequest> _onComplete;
    private readonly Action<DownloadRequest>? _onFailed;

    /// <summary>Index of the field being scrambled.</summary>
    private int _changeIndex;

    private bool _keyDone;
    private bool _waiting;
    private bool _advancing;

    /// <summary>Scrambles the request's marked fields one by one, then calls <paramref name="onComplete"/> with the request.</summary>
    public FormDataEncryption(DownloadRequest request, Action<DownloadRequest> onComplete)
        : this(request, onComplete, null)
    {
    }

    /// <summary>
    /// Like <see cref="FormDataEncryption(DownloadRequest, Action{DownloadRequest})"/>; when a field cannot be scrambled
    /// (after "Uh oh. Encryption failed!") <paramref name="onFailed"/> hears of it and <paramref name="onComplete"/> never runs.
    /// </summary>
    public FormDataEncryption(DownloadRequest request, Action<DownloadRequest> onComplete, Action<DownloadRequest>? onFailed)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onComplete);
        this.request = request;
        _onComplete = onComplete;
        _onFailed = onFailed;
        Advance();
    }

    /// <summary>Whether every marked field has been scrambled and the completion callback has run.</summary>
    public bool _pIsComplete { get; private set; }

    /// <summary>Whether a field could not be scrambled; the request is left partly scrambled.</summary>
    public bool _pHasFailed { get; private set; }

    private void Advance()
    {
        _advancing = true;
        try
        {
            var form = request.formData;
            while (!_pHasFailed && !_waiting && _changeIndex < form.Count)
            {
                var entry = form[_changeIndex];
                if (entry == null || !entry.doEncrypt)
                {
                    _changeIndex++;
                    continue;
                }
                var text = _keyDone ? entry.value ?? "" : entry.key ?? "";
                if (_keyDone && text.Length == 0)
                {
                    // An empty value stays empty.
                    NextField();
                    continue;
                }
                if (text.Length <= BasicEncryption.CHARACTER_THRESHOLD)
                {
                    Store(entry, BasicEncryption.EncryptImmediateFast(text));
                    continue;
                }
                _waiting = true;
                BasicEncryption.Instance.encrypt(text, result =>
                {
                    _waiting = false;
                    Store(entry, result);
                    if (!_advancing)
                    {
                        Advance();
                    }
                });
            }
            if (!_pHasFailed && !_waiting && !_pIsComplete && _changeIndex >= form.Count)
            {
                _pIsComplete = true;
                _onComplete(request);
            }
        }
        finally
        {
            _advancing = false;
        }
    }

    private void Store(FormDataEntry entry, string? scrambled)
    {
        if (string.IsNullOrEmpty(scrambled))
        {
            Log.Error(LOG_TAG + ENCRYPTION_FAILED);
            _pHasFailed = true;
            _onFailed?.Invoke(request);
            return;
        }
        if (!_keyDone)
        {
            entry.key = scrambled;
            _keyDone = true;
            return;
        }
        entry.value = scrambled;
        NextField();
    }

    private void NextField()
    {
        _keyDone = false;
        _changeIndex++;
    }

    /// <summary>
    /// Scrambles the marked fields at once. Without <paramref name="singleEncryptedEntryKey"/> each marked field's key
    /// and value are scrambled in place; with it the marked fields are packed (escaped key = escaped value, each followed
    /// by "&amp;"), removed, and one marked field of that key holding the scrambled pack is added. With an invalid key
    /// the form is left unchanged and the result is false.
    /// </summary>
    public static bool EncryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride = null, string? singleEncryptedEntryKey = null)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (BasicEncryption.UsableKey(encryptionKeyOverride, "scramble") is not { } key)
        {
            return false;
        }
        if (singleEncryptedEntryKey == null)
        {
            var scrambled = new List<(FormDataEntry Entry, string Key, string Value)>();
            foreach (var entry in formData)
            {
                if (entry is not { doEncrypt: true })
                {
                    continue;
                }
                var k = BasicEncryption.EncryptImmediateFast(entry.key ?? "", key);
                var v = BasicEncryption.EncryptImmediateFast(entry.value ?? "", key);
                if (k == null || v == null)
                {
                    return false;
                }
                scrambled.Add((entry, k, v));
            }
            foreach (var (entry, k, v) in scrambled)
            {
                entry.key = k;
                entry.value = v;
            }
            return true;
        }
        var packed = FormDataPacking.Pack(formData);
        if (packed.Length == 0)
        {
            return true;
        }
        var text = BasicEncryption.EncryptImmediateFast(packed, key);
        if (text == null)
        {
            return false;
        }
        formData.RemoveAll(static e => e is { doEncrypt: true });
        formData.Add(new FormDataEntry(singleEncryptedEntryKey, text, true));
        return true;
    }

    /// <summary>
    /// Undoes <see cref="EncryptImmediate"/>: without <paramref name="singleEncryptedEntryKey"/> every marked field is
    /// unscrambled in place; with it the first field of that key is removed and its pairs are added as marked fields, in
    /// order. An invalid key or text the scrambler did not make leaves the form unchanged (logged) and gives false.
    /// </summary>
    public static bool DecryptImmediate(List<FormDataEntry> formData, string? encryptionKeyOverride = null, string? singleEncryptedEntryKey = null)
    {
        ArgumentNullException.ThrowIfNull(formData);
        if (BasicEncryption.UsableKey(encryptionKeyOverride, "unscramble") is not { } key)
        {
            return false;
        }
        if (singleEncryptedEntryKey == null)
        {
            var plain = new List<(FormDataEntry Entry, string Key, string Value)>();
            foreach (var entry in formData)
            {
                if (entry is not { doEncrypt: true })
                {
                    continue;
                }
                var k = BasicEncryption.DecryptImmediateFast(entry.key ?? "", key);
                var v = BasicEncryption.DecryptImmediateFast(entry.value ?? "", key);
                if (k == null || v == null)
                {
                    Log.Error(LOG_TAG + "A marked field is not scrambled text; the form is left as it was");
                    return false;
                }
                plain.Add((entry, k, v));
            }
            foreach (var (entry, k, v) in plain)
            {
                entry.key = k;
                entry.value = v;
            }
            return true;
        }
        var index = formData.FindIndex(e => e != null && e.key == singleEncryptedEntryKey);
        if (index < 0)
        {
            return true;
        }
        var packed = BasicEncryption.DecryptImmediateFast(formData[index].value ?? "", key);
        if (packed == null)
        {
            Log.Error(LOG_TAG + "The packed field [" + singleEncryptedEntryKey + "] is not scrambled text; the form is left as it was");
            return false;
        }
        formData.RemoveAt(index);
        FormDataPacking.Unpack(packed, _queryStringParser, formData);
        return true;
    }
}
