using System.Buffers;

namespace VelmoEngine;

// The scrambling itself: the immediate forms, the key check and the default key setting.
public sealed partial class BasicEncryption
{
    /// <summary>The hexadecimal digits in order; the key's letter at position i stands for digit i.</summary>
    public const string bases = "0123456789ABCDEF";

    /// <summary>Added to every character code (with its index) before it is written as four hexadecimal digits.</summary>
    public const int CHARACTER_CODE_OFFSET = 37;

    /// <summary>Texts longer than this are scrambled over frames by <see cref="FormDataEncryption"/>; the routines also yield at every multiple of it.</summary>
    public const int CHARACTER_THRESHOLD = 200;

    /// <summary>Name of the resource text holding the default key (one line, 16 distinct letters a-z).</summary>
    public const string SETTINGS_RESOURCE = "BasicEncryptionSettings";

    /// <summary>Letters in a key.</summary>
    public const int KEY_LENGTH = 16;

    /// <summary>The longest input scrambled: its output (4 digits per character plus one random digit per 3) still fits a string.</summary>
    public const int MAX_INPUT_LENGTH = 256 * 1024 * 1024;

    private static string? _keyDefault;
    private static bool _hasReadKeyDefault;

    [ThreadStatic]
    private static RandomSource? _looseRandom;

    /// <summary>
    /// The default key, read once from the resource text <see cref="SETTINGS_RESOURCE"/> of the running engine; none when
    /// there is no engine, no setting or the setting is not a valid key (then nothing is scrambled with it).
    /// </summary>
    private static string? keyDefault
    {
        get
        {
            if (_hasReadKeyDefault)
            {
                return _keyDefault;
            }
            var resources = Engine.Current?.Resources;
            if (resources == null)
            {
                return null;
            }
            var text = resources.LoadText(SETTINGS_RESOURCE)?.Trim().TrimStart('\uFEFF');
            _keyDefault = text != null && IsEncryptionKeyValid(text) ? text : null;
            _hasReadKeyDefault = true;
            return _keyDefault;
        }
    }

    /// <summary>Whether <paramref name="key"/> can scramble: exactly 16 lowercase letters a-z, none repeated.</summary>
    public static bool IsEncryptionKeyValid(string? key)
    {
        if (key == null || key.Length != KEY_LENGTH)
        {
            return false;
        }
        var seen = 0;
        foreach (var ch in key)
        {
            if (ch is < 'a' or > 'z')
            {
                return false;
            }
            var bit = 1 << (ch - 'a');
            if ((seen & bit) != 0)
            {
                return false;
            }
            seen |= bit;
        }
        return true;
    }

    /// <summary>
    /// Scrambles <paramref name="input"/> into lowercase key letters: 4 per character plus one random letter before every
    /// third digit, so n characters give 4n + ⌊4n/3⌋ letters. Reversible obfuscation, not encryption. Uses the default key
    /// unless <paramref name="keyOverride"/> is given; none (with an error that shows neither key nor text) for an
    /// invalid key or a missing input.
    /// </summary>
    public static string? EncryptImmediateFast(string? input, string? keyOverride = null) =>
        EncryptImmediateFast(input, keyOverride, Engine.Current?.Random ?? LooseRandom);

    /// <summary><see cref="EncryptImmediateFast(string?, string?)"/> drawing the random letters from <paramref name="random"/>.</summary>
    public static string? EncryptImmediateFast(string? input, string? keyOverride, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var key = UsableKey(keyOverride, "scramble");
        if (key == null)
        {
            return null;
        }
        if (input == null)
        {
            Log.Error(LOG_TAG + "Nothing to scramble: the input is missing");
            return null;
        }
        if (input.Length > MAX_INPUT_LENGTH)
        {
            Log.Error(LOG_TAG + "Input of [" + input.Length + "] characters is too long to scramble; the limit is [" + MAX_INPUT_LENGTH + "]");
            return null;
        }
        if (input.Length == 0)
        {
            return "";
        }
        var digits = 4 * input.Length;
        // Two random digits per random byte, drawn at once.
        var noise = ArrayPool<byte>.Shared.Rent(digits / 6 + 1);
        try
        {
            random.NextBytes(noise.AsSpan(0, digits / 6 + 1));
            return string.Create(digits + digits / 3, (input, key, noise), static (output, state) =>
            {
                var (text, letters, randomBytes) = state;
                var n = text.Length;
                var last = output.Length - 1;
                var written = 0;
                var counter = 0;
                var group = 0;
                var drawn = 0;
                for (var k = 0; k < 4 * n; k++)
                {
                    if (counter > 1)
                    {
                        output[last - written++] = letters[(randomBytes[drawn >> 1] >> (4 * (drawn & 1))) & 0xF];
                        drawn++;
                        counter = 0;
                    }
                    else
                    {
                        counter++;
                    }
                    var nibble = k & 3;
                    if (nibble == 0)
                    {
                        var index = k >> 2;
                        group = (text[n - 1 - index] + index + CHARACTER_CODE_OFFSET) & 0xFFFF;
                    }
                    output[last - written++] = letters[(group >> (12 - 4 * nibble)) & 0xF];
                }
            });
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(noise);
        }
    }

    /// <summary>
    /// Unscrambles text made by the scrambler with the same key (the default one unless <paramref name="keyOverride"/> is
    /// given). None, with an error that shows neither key nor text, for an invalid key, a letter outside the key or a
    /// length no scrambled text has. Text scrambled with another valid key gives meaningless characters.
    /// </summary>
    public static string? DecryptImmediateFast(string? input, string? keyOverride = null)
    {
        var key = UsableKey(keyOverride, "unscramble");
        if (key == null)
        {
            return null;
        }
        if (input == null)
        {
            Log.Error(LOG_TAG + "Nothing to unscramble: the input is missing");
            return null;
        }
        var digits = DataDigitCount(input.Length);
        if (digits < 0)
        {
            Log.Error(LOG_TAG + "Text of [" + input.Length + "] letters is not scrambled text: no scrambled text has that length");
            return null;
        }
        if (digits == 0)
        {
            return "";
        }
        Span<sbyte> table = stackalloc sbyte[26];
        FillDigitTable(key, table);
        foreach (var letter in input)
        {
            if (DigitOf(letter, table) < 0)
            {
                Log.Error(LOG_TAG + "Text of [" + input.Length + "] letters is not scrambled text: it holds a letter outside the key");
                return null;
            }
        }
        return string.Create(digits / 4, (input, key), static (output, state) =>
        {
            var (text, letters) = state;
            Span<sbyte> digitOf = stackalloc sbyte[26];
            FillDigitTable(letters, digitOf);
            var last = text.Length - 1;
            var n = output.Length;
            var k = 0;
            var group = 0;
            for (var q = 0; q <= last; q++)
            {
                // Every fourth digit from the third on is random.
                if ((q & 3) == 2)
                {
                    continue;
                }
                group = (group << 4) | (byte)digitOf[text[last - q] - 'a'];
                if ((k & 3) == 3)
                {
                    var index = k >> 2;
                    output[n - 1 - index] = (char)((group - index - CHARACTER_CODE_OFFSET) & 0xFFFF);
                    group = 0;
                }
                k++;
            }
        });
    }

    /// <summary>How many data digits a scrambled text of <paramref name="length"/> letters holds (a multiple of 4), or -1 for a length no scrambled text has.</summary>
    internal static int DataDigitCount(int length)
    {
        // Random digits stand at positions 2, 6, 10 ... of the unreversed sequence.
        var digits = length - (length + 1) / 4;
        return digits % 4 == 0 && digits + digits / 3 == length ? digits : -1;
    }

    /// <summary>The digit each key letter stands for, indexed by letter - 'a'; -1 for letters outside the key.</summary>
    internal static void FillDigitTable(string key, Span<sbyte> table)
    {
        table.Fill(-1);
        for (var i = 0; i < key.Length; i++)
        {
            table[key[i] - 'a'] = (sbyte)i;
        }
    }

    internal static int DigitOf(char letter, ReadOnlySpan<sbyte> table) => letter is >= 'a' and <= 'z' ? table[letter - 'a'] : -1;

    /// <summary>The override when given, else the default key; none, with an error naming neither, when that is not a valid key.</summary>
    internal static string? UsableKey(string? keyOverride, string action)
    {
        if (keyOverride != null)
        {
            if (IsEncryptionKeyValid(keyOverride))
            {
                return keyOverride;
            }
            Log.Error(LOG_TAG + "Can not " + action + ": the key given is not 16 distinct letters a-z");
            return null;
        }
        var key = keyDefault;
        if (key == null)
        {
            Log.Error(LOG_TAG + "Can not " + action + ": the resource text [" + SETTINGS_RESOURCE + "] is missing or is not 16 distinct letters a-z");
        }
        return key;
    }

    private static RandomSource LooseRandom => _looseRandom ??= new RandomSource(null);
}
