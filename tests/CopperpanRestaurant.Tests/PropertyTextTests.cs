/*
 * Compares the texts of PropertyText's stateless formatters with fixed strings, covering plain
 * values and the gains between two levels.
 */
using net.Tallowfen.Copperpan.UI;

namespace CopperpanRestaurant.Tests;

/// <summary>How the upgrade panels write speeds and their gains: two decimals, halves to even, no "-0".</summary>
public sealed class PropertyTextTests
{
    /// <summary>
    /// 2.125 and 2.375 are exact in binary, so they are true halves: one goes down to the even
    /// 2.12, the other up to 2.38.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(2.2f, "2.2")]
    [InlineData(2.125f, "2.12")]
    [InlineData(2.375f, "2.38")]
    [InlineData(3f, "3")]
    public void SpeedsHaveTwoDecimalsAtMost(float speed, string text) => Assert.Equal(text, PropertyText.Speed(speed));

    /// <summary>
    /// The float difference of 2.2 and 2.16 is slightly off 0.04, so it needs rounding before it is
    /// written.
    /// </summary>
    [Theory]
    [InlineData(2.08f, 2.04f, "+0.04")]
    [InlineData(1.5f, 1.5f, "+0")]
    [InlineData(2.2f, 2.16f, "+0.04")]
    public void SpeedGainsAreTheRoundedDifference(float next, float current, string text) =>
        Assert.Equal(text, PropertyText.SpeedGain(next, current));

    [Fact]
    public void CountsAndRatesCarryTheirSignsAndUnits()
    {
        Assert.Equal("+1", PropertyText.CountGain(3, 2));
        Assert.Equal("+0", PropertyText.CountGain(2, 2));
        Assert.Equal("12/s", PropertyText.Rate(12));
        Assert.Equal("+5/s", PropertyText.RateGain(17, 12));
        Assert.Equal("+22", PropertyText.AmountGain(302, 280));
    }
}
