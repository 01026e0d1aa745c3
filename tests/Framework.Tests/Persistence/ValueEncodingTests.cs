/*
 * Fixes the text or number that each value type is stored as, and how that text is read back. Most
 * tests write through PlayerPrefsUtils or a backend and look at the raw entry in the scope's
 * store, or plant a raw entry and read it through the typed getter. Defaults are chosen to differ
 * from the expected result wherever a silent fallback could otherwise pass as success. Culture
 * tests repeat the work under other cultures and expect identical text. ValueText, which does the
 * number formatting, is also tested directly.
 */
using System.Globalization;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Framework.Tests.Persistence;

[Collection(PersistenceScope.Collection)]
public sealed class ValueEncodingTests : IDisposable
{
    /// <summary>
    /// Created for each test, and its store is the one that PlayerPrefsUtils and both backends
    /// write to. That is why the tests can check raw entries through it.
    /// </summary>
    private readonly PersistenceScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public static TheoryData<ISaveDataBackend> Backends => new() { new SaveDataBackend_PlayerPrefs(), new PlayerPrefsFacade.SaveDataHandler() };

    /// <summary>
    /// The rows sit on both sides of the switch to scientific form: 1e14 is written out while 1e15
    /// becomes 1E+15, and 0.0001 is written out while 0.00001 becomes 1E-05. Others need 16 or 17
    /// digits to be exact, or are special values such as negative zero, NaN and the infinities.
    /// </summary>
    public static TheoryData<double, string> DoubleTexts => new()
    {
        { 0.1, "0.1" },
        { 1e20, "1E+20" },
        { 0.00001, "1E-05" },
        { 1.5e-5, "1.5E-05" },
        { 0.0001, "0.0001" },
        { 0.00015, "0.00015" },
        { 1.0 / 3, "0.3333333333333333" },
        { 0.1 + 0.2, "0.30000000000000004" },
        { 1e15, "1E+15" },
        { 1e14, "100000000000000" },
        { 999999999999999.9, "999999999999999.9" },
        { 123456789012345.67, "123456789012345.67" },
        { 1234567890123456.0, "1.234567890123456E+15" },
        { 12345678901234567890.0, "1.2345678901234567E+19" },
        { -2.5, "-2.5" },
        { 100, "100" },
        { 5.0, "5" },
        { 123.0, "123" },
        { -7.0, "-7" },
        { 0.0, "0" },
        { -0.0, "-0" },
        { double.MaxValue, "1.7976931348623157E+308" },
        { double.Epsilon, "5E-324" },
        { double.NaN, "NaN" },
        { double.PositiveInfinity, "Infinity" },
        { double.NegativeInfinity, "-Infinity" },
    };

    [Theory]
    [MemberData(nameof(DoubleTexts))]
    public void DoublesAreStoredAsTheirShortestExactText(double value, string text)
    {
        PlayerPrefsUtils.SetDouble("d", value);
        Assert.Equal(text, _scope.Store.GetString("d"));
        var back = PlayerPrefsUtils.GetDouble("d", 42);
        // Bits are compared because negative zero equals zero as a number, so a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back));
    }

    [Fact]
    public void EveryDoubleSurvivesItsText()
    {
        // The fixed seed makes a failure repeatable. Random bit patterns spread over the whole
        // exponent range, including very large and very small values, which evenly drawn numbers
        // would hardly reach.
        var random = new RandomSource(1234);
        var bytes = new byte[8];
        for (var i = 0; i < 20000; i++)
        {
            random.NextBytes(bytes);
            var value = BitConverter.ToDouble(bytes);
            // NaN has many bit patterns but one text, so its bits cannot be expected to survive.
            if (double.IsNaN(value))
            {
                continue;
            }
            var text = ValueText.FormatDouble(value);
            Assert.True(ValueText.TryParseDouble(text, out var back), text);
            Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back));
            // The grammar: scientific form exactly for decimal exponents of 15 and more or below -4.
            var exponent = value == 0 ? 0 : (int)Math.Floor(Math.Log10(Math.Abs(value)));
            // The logarithm is inexact near powers of ten, so values just above one are skipped
            // and both checks stay clear of the limits. 1234.5 has exponent 3 and must be written
            // out. Exponents 14, 15, -4 and -5 are not checked here, and the rows of DoubleTexts
            // cover the limits instead.
            if (Math.Abs(exponent - Math.Log10(Math.Abs(value))) > 1e-9 && exponent is > -4 and < 14)
            {
                Assert.DoesNotContain("E", text);
            }
            if (exponent is >= 16 or <= -6)
            {
                // One digit stands before the point and the exponent has a sign and at least two
                // digits, as in 1E-05 or 5E-324.
                Assert.Matches(@"^-?\d(\.\d+)?E[+-]\d{2,3}$", text);
            }
        }
    }

    /// <summary>
    /// Covers text that the formatter would not write itself but that must still load. The 15-digit
    /// text gives the double nearest to those digits, which is not the same as 1.0 / 3.
    /// </summary>
    [Theory]
    [InlineData("15-digit text", "0.333333333333333", 0.333333333333333)]
    [InlineData("blanks and sign", "  -2.5e3 ", -2500.0)]
    [InlineData("lower-case names", "nan", double.NaN)]
    public void DoubleTextReadsAsBefore(string what, string stored, double expected)
    {
        _scope.Store.SetString("d", stored);
        // Comparing bits lets the NaN row pass, since NaN is not equal to itself with the ==
        // operator.
        Assert.True(BitConverter.DoubleToInt64Bits(expected) == BitConverter.DoubleToInt64Bits(PlayerPrefsUtils.GetDouble("d", 7)), what);
    }

    /// <summary>
    /// Group separators and decimal commas are refused, not skipped. If they were skipped, "1,5"
    /// would silently load as 15.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("1.000,5")]
    [InlineData("1 000")]
    [InlineData("")]
    [InlineData("0x10")]
    public void DoubleTextThatDoesNotParseGivesTheDefault(string stored)
    {
        _scope.Store.SetString("d", stored);
        Assert.Equal(7.0, PlayerPrefsUtils.GetDouble("d", 7));
    }

    [Theory]
    [InlineData(long.MinValue, "-9223372036854775808")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(0L, "0")]
    [InlineData(-42L, "-42")]
    public void LongsAreStoredAsDecimalText(long value, string text)
    {
        PlayerPrefsUtils.SetLong("l", value);
        // The entry has to be of string kind; the store's int entries could not hold these limits.
        Assert.Equal(PreferenceKind.String, _scope.Store.KindOf("l"));
        Assert.Equal(text, _scope.Store.GetString("l"));
        Assert.Equal(value, PlayerPrefsUtils.GetLong("l", 1));
    }

    [Theory]
    [InlineData(ulong.MaxValue, "18446744073709551615")]
    [InlineData(0UL, "0")]
    public void UnsignedLongsAreStoredAsDecimalText(ulong value, string text)
    {
        PlayerPrefsUtils.SetULong("u", value);
        Assert.Equal(text, _scope.Store.GetString("u"));
        Assert.Equal(value, PlayerPrefsUtils.GetULong("u", 1));
    }

    /// <summary>
    /// The default is 5, so a row expecting 5 is rejected text: a negative number, a group
    /// separator, and a value one above ulong.MaxValue that must not wrap to 0. Surrounding blanks
    /// and a plus sign are accepted.
    /// </summary>
    [Theory]
    [InlineData("-1", 5UL)]
    [InlineData(" 17 ", 17UL)]
    [InlineData("+17", 17UL)]
    [InlineData("1,000", 5UL)]
    [InlineData("18446744073709551616", 5UL)]
    public void UnsignedLongTextIsReadStrictly(string stored, ulong expected)
    {
        _scope.Store.SetString("u", stored);
        Assert.Equal(expected, PlayerPrefsUtils.GetULong("u", 5));
    }

    /// <summary>
    /// A getter for text-encoded values does not convert entries of another kind: the int 12 read
    /// as a long gives the default 3, the same as a missing key.
    /// </summary>
    [Fact]
    public void TextEncodedValuesOfAnotherKindGiveTheDefault()
    {
        _scope.Store.SetInt("i", 12);
        _scope.Store.SetFloat("f", 1.5f);
        Assert.Equal(3L, PlayerPrefsUtils.GetLong("i", 3));
        Assert.Equal(3UL, PlayerPrefsUtils.GetULong("f", 3));
        Assert.Equal(3.0, PlayerPrefsUtils.GetDouble("i", 3));
        Assert.Equal(3L, PlayerPrefsUtils.GetLong("missing", 3));
        Assert.Equal(new DateTime(3), PlayerPrefsUtils.GetDateTime("i", new DateTime(3)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-7, true)]
    [InlineData(2, true)]
    public void BoolsAreIntegersAndAnyNonZeroIsTrue(int stored, bool expected)
    {
        _scope.Store.SetInt("b", stored);
        // The default is the opposite of the expected value, so the result can only come from the
        // stored number.
        Assert.Equal(expected, PlayerPrefsUtils.GetBool("b", !expected));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void BackendsStoreEveryTypeInItsEncoding(ISaveDataBackend backend)
    {
        backend.SetBool("b", true);
        backend.SetInt("i", -3);
        backend.SetFloat("f", 0.1f);
        backend.SetString("s", "text");
        backend.SetLong("l", long.MinValue);
        backend.SetULong("u", ulong.MaxValue);
        backend.SetDouble("d", 1.0 / 3);
        // The milliseconds and the UTC kind are set so that the checks below can show that neither
        // is stored.
        backend.SetDateTime("t", new DateTime(2026, 12, 17, 16, 20, 13, 987, DateTimeKind.Utc));
        // The time of day is one second before midnight, so the stored day would change if it were
        // rounded and not cut off.
        backend.SetDate("day", new DateTime(2026, 3, 4, 23, 59, 59));

        Assert.Equal(1, _scope.Store.GetInt("b"));
        Assert.True(backend.GetBool("b", false));
        Assert.Equal(-3, backend.GetInt("i", 0));
        Assert.Equal(0.1f, backend.GetFloat("f", 0));
        Assert.Equal("text", backend.GetString("s", null));
        Assert.Equal("-9223372036854775808", _scope.Store.GetString("l"));
        Assert.Equal("18446744073709551615", _scope.Store.GetString("u"));
        Assert.Equal("0.3333333333333333", _scope.Store.GetString("d"));
        Assert.Equal(1.0 / 3, backend.GetDouble("d", 0));
        Assert.Equal("12/17/2026 16:20:13", _scope.Store.GetString("t"));
        Assert.Equal("03/04/2026", _scope.Store.GetString("day"));

        var back = backend.GetDateTime("t", default);
        Assert.Equal(new DateTime(2026, 12, 17, 16, 20, 13), back);
        // Read back without a kind: neither UTC nor local.
        Assert.Equal(default(DateTimeKind), back.Kind);
        // Text holding only a date is read by the same getter and gives midnight of that day.
        Assert.Equal(new DateTime(2026, 3, 4), backend.GetDateTime("day", default));
        Assert.Null(backend.GetString("i", null));
        Assert.Equal("fallback", backend.GetString("missing", "fallback"));

        backend.DeleteKey("i");
        Assert.False(backend.HasKey("i"));
    }

    /// <summary>
    /// The last row is a date in German order, which is refused whatever the culture, so text of
    /// that form falls back to the default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("17.12.2026 16:20:13")]
    public void DateTimeTextThatIsEmptyOrUnreadableGivesTheDefault(string stored)
    {
        _scope.Store.SetString("t", stored);
        var fallback = new DateTime(2000, 1, 2);
        Assert.Equal(fallback, PlayerPrefsUtils.GetDateTime("t", fallback));
        Assert.Equal(fallback, new SaveDataBackend_PlayerPrefs().GetDateTime("t", fallback));
    }

    [Fact]
    public void DayAndMonthAreNeverSwapped()
    {
        // The text is ambiguous on purpose. The month comes first, so it means 4 March, while
        // German reading habits would make it 3 April.
        _scope.Store.SetString("t", "03/04/2026 10:00:00");
        using (new CultureScope("de-DE"))
        {
            Assert.Equal(new DateTime(2026, 3, 4, 10, 0, 0), PlayerPrefsUtils.GetDateTime("t", default));
        }
    }

    /// <summary>
    /// The cultures differ in decimal sign or calendar: de-DE and fr-FR use a decimal comma, and
    /// th-TH and ar-SA do not use the Gregorian calendar by default.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("th-TH")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void EncodingsDoNotDependOnTheCulture(string culture)
    {
        // Lists the entries in the store's key order. The second call overwrites the same keys, so
        // its result can be compared with the first one position by position.
        static List<string> WriteAll(PreferenceStore store)
        {
            PlayerPrefsUtils.SetLong("l", -1234567890123L);
            PlayerPrefsUtils.SetULong("u", 1234567890123UL);
            PlayerPrefsUtils.SetDouble("d", -1234.5678);
            PlayerPrefsUtils.SetDouble("e", 1.5e-7);
            PlayerPrefsUtils.SetDateTime("t", new DateTime(2026, 12, 17, 16, 20, 13));
            PlayerPrefsUtils.SetDate("day", new DateTime(2026, 12, 17));
            return store.Keys.Select(k => k + "=" + store.GetString(k)).ToList();
        }

        var invariant = WriteAll(_scope.Store);
        List<string> local;
        using (new CultureScope(culture))
        {
            local = WriteAll(_scope.Store);
            // Reading happens inside the culture scope as well, because parsing could depend on
            // the culture just as formatting could.
            Assert.Equal(-1234567890123L, PlayerPrefsUtils.GetLong("l", 0));
            Assert.Equal(1234567890123UL, PlayerPrefsUtils.GetULong("u", 0));
            Assert.Equal(-1234.5678, PlayerPrefsUtils.GetDouble("d", 0));
            Assert.Equal(new DateTime(2026, 12, 17, 16, 20, 13), PlayerPrefsUtils.GetDateTime("t", default));
        }
        // Comparing with fixed text as well catches a mistake that both runs share, which
        // comparing them with each other would miss.
        Assert.Equal(new[] { "l=-1234567890123", "u=1234567890123", "d=-1234.5678", "e=1.5E-07", "t=12/17/2026 16:20:13", "day=12/17/2026" }, invariant);
        Assert.Equal(invariant, local);
    }

    [Fact]
    public void GenericTextReadsUseTheGivenParser()
    {
        _scope.Store.SetString("hex", "ff");
        // The caller's parser alone decides what the text means: "ff" gives 255 here, and writing
        // 4096 with the matching formatter stores "1000".
        PlayerPrefsUtils.TryParseFunc<int> hex = (string t, out int v) => int.TryParse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out v);
        Assert.Equal(255, PlayerPrefsUtils.GetStringAsValue("hex", -1, hex));
        Assert.Equal(-1, PlayerPrefsUtils.GetStringAsValue("none", -1, hex));
        PlayerPrefsUtils.SetValueAsString("hex", 4096, v => v.ToString("x", CultureInfo.InvariantCulture));
        Assert.Equal("1000", _scope.Store.GetString("hex"));
    }

    /// <summary>
    /// Seven significant digits do not always identify the float: 12345678 is shown as
    /// 1.234568E+07, which reads back as 12345680. This text is for display and differs from the
    /// exact form used for doubles.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3, "0.3333333")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(0.00001f, "1E-05")]
    public void FloatTextOfTheDebugPagesHasSevenDigits(float value, string text)
    {
        using (new CultureScope("de-DE"))
        {
            Assert.Equal(text, ValueText.FormatFloat(value));
        }
    }
}
