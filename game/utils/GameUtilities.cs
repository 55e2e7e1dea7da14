using System.Globalization;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>The texts of cash amounts and durations, and the time away since a stored stamp.</summary>
public static class GameUtilities
{
    /// <summary>Cash amounts in the short form with a magnitude suffix.</summary>
    public static class Currencies
    {
        // Entry k − 1 stands for 1000^k: K, M, B, T, then aa to az.
        private static readonly string[] format = BuildFormat();
        private static readonly double[] powers = BuildPowers();

        /// <summary>
        /// Writes an amount as 999, 1.5K, 12.3K, 100K, 4.5M, 7ab… The suffix is chosen before
        /// rounding, so 999999 is 1000K rather than 1M. Amounts of 10^93 and more are written in full.
        /// </summary>
        public static string Convert(double input)
        {
            if (input < 1000)
            {
                return Plain(GameProcessNumbers.RoundEven(input));
            }

            var a = input;
            for (var k = 1; k <= format.Length; k++)
            {
                a = input / powers[k];
                if (a < 1000)
                {
                    var rounded = a < 100 ? RoundTo(a, 10) : RoundTo(a, 1);
                    return string.Concat(Plain(rounded), format[k - 1]);
                }
            }

            return Plain(a);
        }

        private static double RoundTo(double value, double scale) =>
            Math.Abs(value) < 1e16 ? GameProcessNumbers.RoundEven(value * scale) / scale : value;

        private static string[] BuildFormat()
        {
            var table = new string[30];
            table[0] = "K";
            table[1] = "M";
            table[2] = "B";
            table[3] = "T";
            for (var i = 0; i < 26; i++)
            {
                table[4 + i] = string.Concat("a", ((char)('a' + i)).ToString());
            }

            return table;
        }

        private static double[] BuildPowers()
        {
            var table = new double[31];
            for (var k = 0; k < table.Length; k++)
            {
                table[k] = Math.Pow(1000, k);
            }

            return table;
        }
    }

    /// <summary>Durations, local-time stamps and the seconds elapsed since a stamp.</summary>
    public static class DateTime
    {
        /// <summary>
        /// The one form of every local-time text in the saved game: culture independent and with
        /// seconds, so a stamp written on a German machine reads back on a French one.
        /// </summary>
        public const string Pattern = "yyyy-MM-dd HH:mm:ss";

        /// <summary>
        /// Writes seconds as the two largest units, the smaller one truncated and dropped when zero:
        /// 59s, 1m1s, 1h, 1h1m, 23h59m, 1d1h.
        /// </summary>
        public static string Convert(int second)
        {
            var rest = second % 86400;
            var hours = rest / 3600;
            if (second >= 86400)
            {
                var days = second / 86400;
                return rest < 3600 ? string.Concat(Digits(days), "d") : string.Concat(Digits(days), "d", Digits(hours), "h");
            }

            var inHour = second % 3600;
            if (rest >= 3600)
            {
                return inHour < 60 ? string.Concat(Digits(hours), "h") : string.Concat(Digits(hours), "h", Digits(inHour / 60), "m");
            }

            if (inHour < 60)
            {
                return string.Concat(Digits(second % 60), "s");
            }

            var minutes = inHour / 60;
            var seconds = second % 60;
            return seconds < 1 ? string.Concat(Digits(minutes), "m") : string.Concat(Digits(minutes), "m", Digits(seconds), "s");
        }

        /// <summary>
        /// Whole seconds from a stored local-time text until now (by <see cref="Clock"/>), rounded to
        /// even and saturated at the ends of the 32-bit range. An empty text gives 0; no text at all
        /// counts from the earliest date; a text that is not a stamp gives 0 and a warning.
        /// </summary>
        public static int Offline(string? dateTime)
        {
            if (dateTime is { Length: 0 })
            {
                return 0;
            }

            System.DateTime then;
            if (dateTime is null)
            {
                then = System.DateTime.MinValue;
            }
            else if (!TryParse(dateTime, out then))
            {
                Log.Warning(string.Concat("[GameUtilities] Not a time stamp: \"", dateTime, "\"; counted as no time away."));
                return 0;
            }

            var seconds = (Clock.Now - then).TotalSeconds;
            return GameProcessNumbers.ToInt(GameProcessNumbers.RoundEven(seconds));
        }

        /// <summary>The current local time as a stamp.</summary>
        public static string Stamp() => Stamp(Clock.Now);

        /// <summary>A local time as a stamp (seconds kept, fractions dropped).</summary>
        public static string Stamp(System.DateTime local) => local.ToString(Pattern, CultureInfo.InvariantCulture);

        /// <summary>Reads a stamp (exactly the form of <see cref="Pattern"/>) back as a local time.</summary>
        public static bool TryParse(string? text, out System.DateTime local)
        {
            // Read by hand: the framework's exact parse costs microseconds, and every manager and
            // timer reads a stamp when it is seated or caught up.
            local = default;
            if (text is not { Length: 19 } || text[4] != '-' || text[7] != '-' || text[10] != ' ' || text[13] != ':' || text[16] != ':')
            {
                return false;
            }

            if (!Number(text, 0, 4, out var year) || !Number(text, 5, 2, out var month) || !Number(text, 8, 2, out var day)
                || !Number(text, 11, 2, out var hour) || !Number(text, 14, 2, out var minute) || !Number(text, 17, 2, out var second))
            {
                return false;
            }

            if (year < 1 || month is < 1 or > 12 || day < 1 || day > System.DateTime.DaysInMonth(year, month)
                || hour > 23 || minute > 59 || second > 59)
            {
                return false;
            }

            local = new System.DateTime(year, month, day, hour, minute, second, DateTimeKind.Local);
            return true;
        }

        private static bool Number(string text, int start, int length, out int value)
        {
            value = 0;
            for (var i = start; i < start + length; i++)
            {
                var digit = text[i] - '0';
                if ((uint)digit > 9)
                {
                    return false;
                }

                value = (value * 10) + digit;
            }

            return true;
        }

        private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
    }

    // The general decimal form with at most 15 significant digits, whatever the machine's culture.
    // Adding 0 turns a negative zero into 0, so a pile emptied to -0 does not read "-0".
    private static string Plain(double value) => (value + 0.0).ToString("G15", CultureInfo.InvariantCulture);
}
