namespace net.Tallowfen.Copperpan;

/// <summary>
/// The number rules every economy formula shares. They are spelled out here once so that a price
/// shown by one screen is the price charged by another, to the last digit.
/// </summary>
public static class GameProcessNumbers
{
    /// <summary>Rounds to the nearest integer, ties to the even one (2.5 → 2, 3.5 → 4, −2.5 → −2).</summary>
    public static double RoundEven(double x) => Math.Round(x, MidpointRounding.ToEven);

    /// <summary>RoundEven to two decimals; values of 10^16 and more are already whole and stay as they are.</summary>
    public static double RoundEven2(double x) => Math.Abs(x) < 1e16 ? RoundEven(x * 100) / 100 : x;

    /// <summary>
    /// Truncates to a 32-bit integer. Finite values beyond the range saturate and NaN gives 0, but
    /// positive infinity gives <see cref="int.MinValue"/>: the diamond price of a floor relies on
    /// that to fall to its minimum when there is no idle income yet.
    /// </summary>
    public static int ToInt(double x)
    {
        if (double.IsNaN(x))
        {
            return 0;
        }

        if (double.IsPositiveInfinity(x))
        {
            return int.MinValue;
        }

        if (x >= int.MaxValue)
        {
            return int.MaxValue;
        }

        if (x <= int.MinValue)
        {
            return int.MinValue;
        }

        return (int)x;
    }

    /// <summary>The ratio (f + 100) / 100 of a percent factor, in single precision.</summary>
    public static float PercentRatio(float percent) => (percent + 100f) / 100f;

    /// <summary>
    /// The nearest amount JSON can hold: infinities become the largest double of their sign and NaN
    /// becomes 0. A cash total that overflowed stays at the largest double instead of breaking the save.
    /// </summary>
    public static double Finite(double x)
    {
        if (double.IsFinite(x))
        {
            return x;
        }

        if (double.IsNaN(x))
        {
            return 0;
        }

        return x > 0 ? double.MaxValue : -double.MaxValue;
    }
}
