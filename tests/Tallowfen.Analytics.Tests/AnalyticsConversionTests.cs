/*
 * Pins down how numbers, result codes and booleans become text in analytics events. Floating-point
 * values are rounded twice: first to the digits their type holds reliably, 7 for float and 15 for
 * double, then to the requested decimals with ties going to the even digit. Decimals skip the
 * first step. The expected strings are what gets reported, so a change in rounding, sign or
 * culture shows up here.
 */
using System.Globalization;
using net.Tallowfen.Analytics.Utils;

namespace Tallowfen.Analytics.Tests;

public class AnalyticsConversionTests
{
    /// <summary>
    /// 1.005f is stored slightly below 1.005. Seven digits make it 1.005000, a tie between 1.00 and
    /// 1.01, and the even digit gives 1.00. Large values lose digits in the same step: 123456789f
    /// becomes 123456800. A negative value that rounds to zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2, "0.12")]
    [InlineData(0.135f, 2, "0.14")] // its binary value lies below 0.135; the 7-digit step makes it a tie
    [InlineData(2.345f, 2, "2.34")]
    [InlineData(2.355f, 2, "2.36")]
    [InlineData(1.005f, 2, "1.00")]
    [InlineData(-1.5f, 2, "-1.50")]
    [InlineData(1e-9f, 2, "0.00")]
    [InlineData(-0.001f, 2, "0.00")]
    [InlineData(-0f, 2, "0.00")]
    [InlineData(123456789f, 2, "123456800.00")]
    [InlineData(12345665f, 2, "12345660.00")] // a tie at the seventh digit goes to the even neighbour
    [InlineData(12345675f, 2, "12345680.00")]
    [InlineData(2.5f, 0, "2")]
    [InlineData(3.5f, 0, "4")]
    [InlineData(1.2345f, 3, "1.234")]
    [InlineData(1e20f, 2, "100000000000000000000.00")]
    [InlineData(3.4e38f, 0, "340000000000000000000000000000000000000")]
    public void FloatsRoundToSevenDigitsThenToTheDecimalsHalfToEven(float value, int decimals, string expected) =>
        Assert.Equal(expected, AnalyticsConversion.GetStringForFloat(value, decimals));

    [Theory]
    [InlineData(0.125, "0.12")]
    [InlineData(2.675, "2.68")] // 2.67499999999999982... reduced to 15 digits is a tie
    [InlineData(123456789.125, "123456789.12")]
    [InlineData(-98765.4321, "-98765.43")]
    public void DoublesRoundToFifteenDigitsFirst(double value, string expected) =>
        Assert.Equal(expected, AnalyticsConversion.GetStringForDouble(value));

    /// <summary>
    /// The inputs are strings because an attribute argument cannot be a decimal.
    /// </summary>
    [Theory]
    [InlineData("2.345", "2.34")]
    [InlineData("2.355", "2.36")]
    [InlineData("-0.005", "0.00")]
    [InlineData("1234567890123.456", "1234567890123.46")]
    [InlineData("7", "7.00")]
    public void DecimalsRoundExactly(string value, string expected) =>
        Assert.Equal(expected, AnalyticsConversion.GetStringForDecimal(decimal.Parse(value, CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void NonFiniteFloatsAreNamedInsteadOfFailingTheEvent(float value, string expected) =>
        Assert.Equal(expected, AnalyticsConversion.GetStringForFloat(value));

    [Fact]
    public void TheFormatDoesNotFollowTheCurrentCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting by the current culture would give
            // "1234,50" here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1234.50", AnalyticsConversion.GetStringForFloat(1234.5f));
            Assert.Equal("-1234.50", AnalyticsConversion.GetStringForDouble(-1234.5));
            Assert.Equal("1234.50", AnalyticsConversion.GetStringForDecimal(1234.5m));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void NegativeDecimalsAreRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsConversion.GetStringForFloat(1f, -1));

    /// <summary>
    /// The width is a minimum and never cuts: 0x1234ABCD keeps its eight digits at width 4. Padding
    /// is with zeros even for negative values, so -1 at width 10 is "00FFFFFFFF".
    /// </summary>
    [Theory]
    [InlineData(255, 8, "000000FF")]
    [InlineData(-1, 8, "FFFFFFFF")]
    [InlineData(-1, 10, "00FFFFFFFF")]
    [InlineData(unchecked((int)0x80131500), 8, "80131500")]
    [InlineData(0x1234ABCD, 4, "1234ABCD")]
    [InlineData(10, 2, "0A")]
    public void ResultCodesAreUpperCaseHexPaddedWithZeros(int value, int chars, string expected) =>
        Assert.Equal(expected, AnalyticsConversion.GetHexStringForInt(value, chars));

    [Fact]
    public void BooleansAreOneAndZero()
    {
        Assert.Equal("1", AnalyticsConversion.GetStringForBoolean(true));
        Assert.Equal("0", AnalyticsConversion.GetStringForBoolean(false));
    }
}
