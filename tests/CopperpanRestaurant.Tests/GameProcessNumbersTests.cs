/*
 * Fixes the edge behaviour of the static number helpers: rounding, conversion to int, the percent
 * ratio and the replacement of non-finite values. Each is a pure check of input against output,
 * with no shared state.
 */
using net.Tallowfen.Copperpan;

namespace CopperpanRestaurant.Tests;

public class GameProcessNumbersTests
{
    /// <summary>
    /// The last case is the double just below 0.5; adding 0.5 and flooring would wrongly give 1.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(12.5, 12)]
    [InlineData(0.49999999999999994, 0)]
    public void RoundEvenTakesTiesToTheEvenNeighbour(double x, double expected) =>
        Assert.Equal(expected, GameProcessNumbers.RoundEven(x));

    /// <summary>
    /// 1.125 is an exact binary tie and goes to even, while the largest input passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(2.2000000476837158, 2.2)]
    [InlineData(1.005, 1)]
    [InlineData(1.125, 1.12)]
    [InlineData(12345678901234567.0, 12345678901234567.0)]
    public void RoundEven2KeepsTwoDecimalsBelowTenToTheSixteenth(double x, double expected) =>
        Assert.Equal(expected, GameProcessNumbers.RoundEven2(x));

    /// <summary>
    /// Large finite values saturate by sign, yet both infinities give int.MinValue and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(3.9, 3)]
    [InlineData(-3.9, -3)]
    [InlineData(3e9, int.MaxValue)]
    [InlineData(-3e9, int.MinValue)]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, int.MinValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(2147483647.9, int.MaxValue)]
    public void ToIntTruncatesSaturatesAndSendsInfinityToTheMinimum(double x, int expected) =>
        Assert.Equal(expected, GameProcessNumbers.ToInt(x));

    /// <summary>
    /// Widening to double exposes the float error in 1.1, which prices depend on.
    /// </summary>
    [Fact]
    public void PercentRatioIsComputedInSinglePrecision() =>
        Assert.Equal(1.10000002384185791015625, (double)GameProcessNumbers.PercentRatio(10));

    [Theory]
    [InlineData(double.PositiveInfinity, double.MaxValue)]
    [InlineData(double.NegativeInfinity, -double.MaxValue)]
    [InlineData(double.NaN, 0)]
    [InlineData(-12.5, -12.5)]
    public void FiniteKeepsAmountsJsonCanHold(double x, double expected) =>
        Assert.Equal(expected, GameProcessNumbers.Finite(x));
}
