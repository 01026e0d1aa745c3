using System.Globalization;

/// <summary>
/// Names made of a prefix and a number ("Lvl 3"), each made once and kept, so that asking for the same one again at a
/// level's end or load allocates nothing. Numbers past the kept range are made afresh each time.
/// </summary>
internal sealed class NumberedNames(string prefix)
{
    /// <summary>The highest number kept.</summary>
    public const int MAX_KEPT = 4096;

    private string?[] _names = [];

    /// <summary>The prefix followed by <paramref name="number"/> in invariant digits.</summary>
    public string Get(int number)
    {
        if (number < 0 || number > MAX_KEPT)
        {
            return prefix + number.ToString(CultureInfo.InvariantCulture);
        }
        if (number >= _names.Length)
        {
            Array.Resize(ref _names, Math.Min(MAX_KEPT + 1, Math.Max(number + 1, _names.Length * 2)));
        }
        return _names[number] ??= prefix + number.ToString(CultureInfo.InvariantCulture);
    }
}
