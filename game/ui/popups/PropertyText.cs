using System.Globalization;
using net.Tallowfen.Copperpan.Utils;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// How the upgrade panels write a location's properties and their gains: counts as plain
/// integers, amounts in the cash form, rates in the cash form per second, speeds to two decimals.
/// </summary>
public static class PropertyText
{
    public const string Max = "Max";

    public static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Amount(double value) => GameUtilities.Currencies.Convert(value);

    public static string Rate(double value) => string.Concat(GameUtilities.Currencies.Convert(value), "/s");

    /// <summary>Two decimals, halves to even, as a plain number: 2.2, 1.5, 2.04.</summary>
    public static string Speed(float value) => Plain(GameProcessNumbers.RoundEven2(value));

    public static string CountGain(int next, int current) => string.Format(CultureInfo.InvariantCulture, "+{0}", next - current);

    public static string AmountGain(double next, double current) => string.Concat("+", GameUtilities.Currencies.Convert(next - current));

    public static string RateGain(double next, double current) => string.Concat("+", GameUtilities.Currencies.Convert(next - current), "/s");

    public static string SpeedGain(float next, float current) =>
        string.Format(CultureInfo.InvariantCulture, "+{0}", Plain(GameProcessNumbers.RoundEven2((double)next - current)));

    // Adding 0 turns a negative zero into 0.
    private static string Plain(double value) => (value + 0.0).ToString(CultureInfo.InvariantCulture);
}
