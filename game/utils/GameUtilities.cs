using System.Globalization;
using net.Tallowfen.Copperpan.Settings;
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
        /// Writes an amount for the screen in the notation the player chose (the letters unless
        /// the settings say otherwise); see <see cref="Convert(double, NumberNotation)"/>.
        /// </summary>
        public static string Convert(double input) => Convert(input, PlayerSettings.ShownNotation);

        /// <summary>
        /// Writes an amount in a notation. Below 1000 every notation writes the whole number. The
        /// letters write 1.5K, 12.3K, 100K, 4.5M, 7ab…; their suffix is chosen before rounding, so
        /// 999999 is 1000K rather than 1M, and amounts of 10^93 and more are written in full.
        /// Scientific (1.23e15) and engineering (123e12) keep three significant digits and move to
        /// the next power when rounding reaches it (999999 is 1e6).
        /// </summary>
        public static string Convert(double input, NumberNotation notation) => TextOf(ShownOf(input, notation));

        /// <summary>The letters form, whatever the player chose: what reports and logs write.</summary>
        public static string Letters(double input) => TextOf(LettersOf(input));

        /// <summary>What an amount shows in a notation: the figure after rounding, and the suffix or the power after it.</summary>
        internal static Shown ShownOf(double input, NumberNotation notation) => notation switch
        {
            NumberNotation.Scientific => PowersOf(input, 1, notation),
            NumberNotation.Engineering => PowersOf(input, 3, notation),
            _ => LettersOf(input),
        };

        /// <summary>Room enough for any amount's text in any notation.</summary>
        public const int MaxLength = 32;

        /// <summary>
        /// Writes an amount as <see cref="Convert(double, NumberNotation)"/> does, into
        /// <paramref name="into"/> (at least <see cref="MaxLength"/> long), and returns how many
        /// characters it wrote: the same text without a string made for it.
        /// </summary>
        public static int Write(double input, NumberNotation notation, Span<char> into) => Write(ShownOf(input, notation), into);

        /// <summary>The text of what an amount shows.</summary>
        internal static string TextOf(Shown shown)
        {
            Span<char> text = stackalloc char[MaxLength];
            return new string(text[..Write(shown, text)]);
        }

        /// <summary>Writes what an amount shows; returns the length of its text.</summary>
        internal static int Write(Shown shown, Span<char> into)
        {
            var n = Plain(shown.Figure, into);
            if (shown.Notation == NumberNotation.Letters)
            {
                return shown.Power == 0 ? n : n + Put(format[shown.Power - 1], into[n..]);
            }

            into[n++] = 'e';
            return n + Digits(shown.Power, into[n..]);
        }

        private static Shown LettersOf(double input)
        {
            if (input < 1000)
            {
                return new Shown(NumberNotation.Letters, GameProcessNumbers.RoundEven(input), 0);
            }

            var a = input;
            for (var k = 1; k <= format.Length; k++)
            {
                a = input / powers[k];
                if (a < 1000)
                {
                    var rounded = a < 100 ? RoundTo(a, 10) : RoundTo(a, 1);
                    return new Shown(NumberNotation.Letters, rounded, k);
                }
            }

            return new Shown(NumberNotation.Letters, a, 0);
        }

        // The mantissa times 10^exponent, the exponent a multiple of step (1: scientific, 3: engineering).
        private static Shown PowersOf(double input, int step, NumberNotation notation)
        {
            if (!(input >= 1000) || double.IsInfinity(input))
            {
                return LettersOf(input);
            }

            var exponent = (int)Math.Floor(Math.Log10(input));
            // The logarithm can land one off right at a power of ten.
            if (Math.Pow(10, exponent) > input)
            {
                exponent--;
            }
            else if (Math.Pow(10, exponent + 1) <= input)
            {
                exponent++;
            }

            var shown = exponent - (exponent % step);
            var mantissa = input / Math.Pow(10, shown);
            var decimals = 2 - (exponent - shown);
            var rounded = RoundTo(mantissa, Math.Pow(10, decimals));
            if (rounded >= Math.Pow(10, step))
            {
                rounded = 1;
                shown += step;
            }

            return new Shown(notation, rounded, shown);
        }

        /// <summary>
        /// What an amount shows: the notation, the figure after rounding, and the letters' suffix
        /// (1 for K, 0 for none) or the power of ten. Two amounts that show alike have equal ones.
        /// </summary>
        internal readonly record struct Shown(NumberNotation Notation, double Figure, int Power);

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
            Span<char> text = stackalloc char[MaxLength];
            return new string(text[..Write(second, text)]);
        }

        /// <summary>Room enough for any duration's text.</summary>
        public const int MaxLength = 24;

        /// <summary>
        /// Writes a duration as <see cref="Convert(int)"/> does, into <paramref name="into"/> (at
        /// least <see cref="MaxLength"/> long); returns how many characters it wrote.
        /// </summary>
        public static int Write(int second, Span<char> into)
        {
            var rest = second % 86400;
            var hours = rest / 3600;
            if (second >= 86400)
            {
                return rest < 3600 ? Unit(second / 86400, 'd', into) : Unit(hours, 'h', into, Unit(second / 86400, 'd', into));
            }

            var inHour = second % 3600;
            if (rest >= 3600)
            {
                return inHour < 60 ? Unit(hours, 'h', into) : Unit(inHour / 60, 'm', into, Unit(hours, 'h', into));
            }

            if (inHour < 60)
            {
                return Unit(second % 60, 's', into);
            }

            var minutes = inHour / 60;
            var seconds = second % 60;
            return seconds < 1 ? Unit(minutes, 'm', into) : Unit(seconds, 's', into, Unit(minutes, 'm', into));
        }

        // The value and its unit's letter after what is written up to <paramref name="at"/>; returns the new length.
        private static int Unit(int value, char unit, Span<char> into, int at = 0)
        {
            at += Digits(value, into[at..]);
            into[at] = unit;
            return at + 1;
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

    }

    // The general decimal form with at most 15 significant digits, whatever the machine's culture.
    // Adding 0 turns a negative zero into 0, so a pile emptied to -0 does not read "-0".
    private static int Plain(double value, Span<char> into)
    {
        (value + 0.0).TryFormat(into, out var n, "G15", CultureInfo.InvariantCulture);
        return n;
    }

    private static int Digits(int value, Span<char> into)
    {
        value.TryFormat(into, out var n, default, CultureInfo.InvariantCulture);
        return n;
    }

    private static int Put(string text, Span<char> into)
    {
        text.CopyTo(into);
        return text.Length;
    }
}
