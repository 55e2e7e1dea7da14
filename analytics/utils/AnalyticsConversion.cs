using System.Globalization;
using System.Numerics;

namespace net.Tallowfen.Analytics.Utils;

/// <summary>
/// The text forms of analytics values: booleans as "1"/"0", numbers in fixed-point US-English
/// form (no group separators) rounded half to even, result codes as upper-case hexadecimal.
/// </summary>
public static class AnalyticsConversion
{
    /// <summary>The fixed number culture of every analytics value.</summary>
    public static readonly CultureInfo ci = CultureInfo.GetCultureInfo("en-US");

    public static string GetStringForBoolean(bool value) => value ? "1" : "0";

    /// <summary>
    /// The float as a decimal of at most 7 significant digits, then rounded to
    /// <paramref name="decimals"/> places; both roundings go half to even. The first step is why
    /// 0.135f gives "0.14" although its binary value lies below 0.135, and why floats of 8 or
    /// more integer digits lose their low digits (123456789f gives "123456800.00").
    /// </summary>
    public static string GetStringForFloat(float value, int decimals = 2) => FromBinary(value, 7, decimals);

    /// <summary>As <see cref="GetStringForFloat"/>, from a double first reduced to 15 significant digits.</summary>
    public static string GetStringForDouble(double value, int decimals = 2) => FromBinary(value, 15, decimals);

    /// <summary>The exact decimal rounded to <paramref name="decimals"/> places, half to even.</summary>
    public static string GetStringForDecimal(decimal value, int decimals = 2)
    {
        CheckDecimals(decimals);
        var bits = decimal.GetBits(value);
        var magnitude = new BigInteger((uint)bits[0])
            | (new BigInteger((uint)bits[1]) << 32)
            | (new BigInteger((uint)bits[2]) << 64);
        var scale = (bits[3] >> 16) & 0xFF;
        var negative = bits[3] < 0;
        return Format(negative, RoundToPlaces(magnitude, -scale, decimals), decimals);
    }

    /// <summary>
    /// Upper-case hexadecimal with at least <paramref name="chars"/> digits, padded with zeros; a
    /// negative value prints its 32-bit two's complement (-1 gives "FFFFFFFF").
    /// </summary>
    public static string GetHexStringForInt(int value, int chars = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(chars);
        return ((uint)value).ToString("X" + chars.ToString(CultureInfo.InvariantCulture), ci);
    }

    private static void CheckDecimals(int decimals) => ArgumentOutOfRangeException.ThrowIfNegative(decimals);

    private static string FromBinary(double value, int significantDigits, int decimals)
    {
        CheckDecimals(decimals);

        // Not-a-number and the infinities have no decimal form; their invariant names keep the
        // report readable instead of failing the event.
        if (!double.IsFinite(value))
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        if (value == 0)
        {
            return Format(false, BigInteger.Zero, decimals);
        }

        // value = mantissa * 2^exponent exactly.
        var raw = BitConverter.DoubleToInt64Bits(value);
        var negative = raw < 0;
        var biased = (int)((raw >> 52) & 0x7FF);
        var mantissa = raw & ((1L << 52) - 1);
        int exponent;
        if (biased == 0)
        {
            exponent = -1074;
        }
        else
        {
            mantissa |= 1L << 52;
            exponent = biased - 1075;
        }

        var numerator = new BigInteger(mantissa);
        var denominator = BigInteger.One;
        if (exponent >= 0)
        {
            numerator <<= exponent;
        }
        else
        {
            denominator <<= -exponent;
        }

        // Find the power of ten k that leaves exactly significantDigits digits before the point.
        var k = (int)Math.Floor(Math.Log10(Math.Abs(value))) - (significantDigits - 1);
        var lower = BigInteger.Pow(10, significantDigits - 1);
        var upper = lower * 10;
        while (true)
        {
            var whole = BigInteger.Divide(Scaled(numerator, k), Scaled(denominator, -k));
            if (whole >= upper)
            {
                k++;
            }
            else if (whole < lower)
            {
                k--;
            }
            else
            {
                break;
            }
        }

        var digits = DivideHalfEven(Scaled(numerator, k), Scaled(denominator, -k));
        return Format(negative, RoundToPlaces(digits, k, decimals), decimals);
    }

    /// <summary>Multiplies by 10^-power when power is negative; otherwise leaves the value as it is.</summary>
    private static BigInteger Scaled(BigInteger value, int power) => power < 0 ? value * BigInteger.Pow(10, -power) : value;

    /// <summary>digits * 10^exponent as a whole number of units of 10^-places, rounded half to even.</summary>
    private static BigInteger RoundToPlaces(BigInteger digits, int exponent, int places)
    {
        var shift = exponent + places;
        return shift >= 0 ? digits * BigInteger.Pow(10, shift) : DivideHalfEven(digits, BigInteger.Pow(10, -shift));
    }

    private static BigInteger DivideHalfEven(BigInteger numerator, BigInteger denominator)
    {
        var quotient = BigInteger.DivRem(numerator, denominator, out var remainder);
        var twice = remainder * 2;
        if (twice > denominator || (twice == denominator && !quotient.IsEven))
        {
            quotient += 1;
        }

        return quotient;
    }

    private static string Format(bool negative, BigInteger units, int places)
    {
        var text = units.ToString(CultureInfo.InvariantCulture).PadLeft(places + 1, '0');
        if (places > 0)
        {
            text = string.Concat(text.AsSpan(0, text.Length - places), ".", text.AsSpan(text.Length - places));
        }

        // A value that rounds to zero prints without a sign.
        return negative && !units.IsZero ? "-" + text : text;
    }
}
