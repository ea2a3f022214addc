/*
 * Pins down the exact texts that Korvel's number helpers produce: shortened amounts, long suffixes
 * and English ordinal endings. The decimal separator depends on the current culture, so the
 * constructor sets the invariant one and Dispose puts the earlier one back. xUnit builds a new
 * instance for each test case, so this pair wraps every row, including the test that picks a
 * culture of its own.
 */
using System.Globalization;
using Korvel.Math;
using KMath = Korvel.Math.Math;

namespace Kerbside.Tests.Game;

public sealed class UtilNumberFormatTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the change.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public UtilNumberFormatTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// Amounts below 1000 show as whole numbers, larger ones with one decimal until three digits
    /// stand before the suffix: 15.0K but 150K. The suffix is chosen before rounding, so 999.9999
    /// becomes 1000 and not 1.0K. Negative and non-finite input gives 0. double.MaxValue is about
    /// 179.7e306, which is 179 with the suffix for magnitude 102.
    /// </summary>
    [Theory]
    [InlineData(0, RoundingType.Down, "0")]
    [InlineData(100, RoundingType.Down, "100")]
    [InlineData(999, RoundingType.Down, "999")]
    [InlineData(1e3, RoundingType.Down, "1.0K")]
    [InlineData(1999, RoundingType.Down, "1.9K")]
    [InlineData(15e3, RoundingType.Down, "15.0K")]
    [InlineData(150e3, RoundingType.Down, "150K")]
    [InlineData(999999, RoundingType.Down, "999K")]
    [InlineData(2.5e6, RoundingType.Down, "2.5M")]
    [InlineData(1250, RoundingType.Up, "1.3K")]
    [InlineData(500, RoundingType.Up, "500")]
    [InlineData(1e12, RoundingType.Default, "1.0T")]
    [InlineData(1e33, RoundingType.Default, "1.0D")]
    [InlineData(1e36, RoundingType.Default, "1.0UD")]
    [InlineData(999.9999, RoundingType.Default, "1000")]
    [InlineData(1e15, RoundingType.Default, "1.0Q")]
    [InlineData(1e18, RoundingType.Default, "1.0Q")]
    [InlineData(3.7e9, RoundingType.Default, "3.7B")]
    [InlineData(1e63, RoundingType.Default, "1.0V")]
    [InlineData(99.5, RoundingType.Default, "100")]
    [InlineData(42.4, RoundingType.Up, "43")]
    [InlineData(1050, RoundingType.Default, "1.1K")]
    [InlineData(12345, RoundingType.Up, "12.4K")]
    [InlineData(99999.9, RoundingType.Down, "100K")]
    [InlineData(-250, RoundingType.Default, "0")]
    [InlineData(-2.5e6, RoundingType.Up, "0")]
    [InlineData(double.NaN, RoundingType.Default, "0")]
    [InlineData(double.PositiveInfinity, RoundingType.Down, "0")]
    [InlineData(double.NegativeInfinity, RoundingType.Down, "0")]
    [InlineData(double.MaxValue, RoundingType.Down, "179DC")]
    public void Money_texts_follow_the_magnitude_table(double number, RoundingType rounding, string expected) =>
        Assert.Equal(expected, KMath.GetNumberWithSuffix(number, rounding: rounding));

    /// <summary>
    /// A size of -1 means no size tag, and an amount without a suffix gets neither space nor tag,
    /// as the row for 50 shows. Precision is held between 0 and 10: -3 acts like 0, and 99 yields
    /// ten decimals. The small flag puts the whole suffix in lower case, so UD becomes ud.
    /// </summary>
    [Theory]
    [InlineData(1e3, 1, false, 12, false, "1.0<size=12>K</size>")]
    [InlineData(1e3, 1, true, 12, false, "1.0 <size=12>K</size>")]
    [InlineData(1e3, 1, true, -1, false, "1.0 K")]
    [InlineData(50, 1, true, 12, false, "50")]
    [InlineData(1e36, 1, false, -1, true, "1.0ud")]
    [InlineData(1e18, 1, false, -1, true, "1.0q")]
    [InlineData(1234, 2, false, -1, false, "1.23K")]
    [InlineData(1234, 0, false, -1, false, "1K")]
    [InlineData(1234, -3, false, -1, false, "1K")]
    [InlineData(1234, 99, false, -1, false, "1.2340000000K")]
    public void Spacing_size_tags_case_and_precision(double number, int precision, bool space, int size, bool small, string expected) =>
        Assert.Equal(expected, KMath.GetNumberWithSuffix(number, precision, space, size, small));

    /// <summary>
    /// These floats are whole numbers that single precision holds exactly, so widening adds no
    /// stray digits that could tip the rounding. 16777216 is 2 to the 24th.
    /// </summary>
    [Theory]
    [InlineData(1250f, RoundingType.Up, "1.3K")]
    [InlineData(1999f, RoundingType.Down, "1.9K")]
    [InlineData(16777216f, RoundingType.Default, "16.8M")]
    public void The_single_precision_overload_widens_to_the_same_text(float number, RoundingType rounding, string expected) =>
        Assert.Equal(expected, KMath.GetNumberWithSuffix(number, rounding: rounding));

    /// <summary>
    /// The argument counts powers of a thousand, so 4 stands for 1e12. The unit letter comes before
    /// the ten or hundred: 11 is D alone and 12 is uD. Units come back in lower case here, while
    /// the amount texts above show them in capitals unless small is set.
    /// </summary>
    [Theory]
    [InlineData(11, "D")]
    [InlineData(12, "uD")]
    [InlineData(21, "V")]
    [InlineData(99, "oN")]
    [InlineData(100, "C")]
    [InlineData(101, "uC")]
    [InlineData(102, "dC")]
    [InlineData(4, "t")]
    [InlineData(10, "n")]
    public void Long_suffixes_combine_units_and_tens(int magnitude, string expected) =>
        Assert.Equal(expected, KMath.Suffix(magnitude));

    [Fact]
    public void The_decimal_separator_follows_the_players_number_format()
    {
        // Replaces the constructor's culture for this test only. 1500 is exactly 1.5K, so rounding
        // plays no part in the result.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("1,5K", KMath.GetNumberWithSuffix(1500.0));
    }

    /// <summary>
    /// The last two digits decide first: 11, 12 and 13 take th, also within 111 and 112, while 21
    /// goes back to st. The sign is ignored. int.MinValue is there because its absolute value does
    /// not fit in an int; it ends in 48, hence th.
    /// </summary>
    [Theory]
    [InlineData(0, "th")]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "st")]
    [InlineData(22, "nd")]
    [InlineData(23, "rd")]
    [InlineData(101, "st")]
    [InlineData(111, "th")]
    [InlineData(112, "th")]
    [InlineData(-1, "st")]
    [InlineData(-12, "th")]
    [InlineData(int.MinValue, "th")]
    public void Ordinal_suffixes(int number, string expected) => Assert.Equal(expected, KMath.GetLastIntegerSuffix(number));
}
