using System.Globalization;

namespace net.Tallowfen.Copperpan.Shop;

/// <summary>
/// Reads the time service's answer. The body comes from outside the game, so only a plain decimal
/// number of seconds since 1970 is taken (digits, at most one point with digits after it,
/// surrounding spaces or a line break allowed), and only when it falls between
/// <see cref="Earliest"/> and <see cref="Latest"/>. Anything else ("NaN", "Infinity", "1e400",
/// "-5", an empty body, a date from the distant past or future) is no time at all.
/// </summary>
public static class NetworkTime
{
    /// <summary>The most of the body that is read; a time takes a dozen characters.</summary>
    public const int MaxBodyBytes = 256;

    /// <summary>How long one request may take, from sending to the last byte of the body.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public static readonly DateTime Earliest = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Latest = new(2200, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private const int MaxIntegerDigits = 12;
    private const int MaxFractionDigits = 9;

    /// <summary>The universal time the body states, or false when it is not a plain, sane number of seconds.</summary>
    public static bool TryParse(string? body, out DateTime utc)
    {
        utc = default;
        if (body is null)
        {
            return false;
        }

        var text = body.AsSpan().Trim(" \t\r\n");
        var point = text.IndexOf('.');
        var whole = point < 0 ? text : text[..point];
        var fraction = point < 0 ? [] : text[(point + 1)..];
        if (!AllDigits(whole, MaxIntegerDigits) || (point >= 0 && !AllDigits(fraction, MaxFractionDigits)))
        {
            return false;
        }

        var seconds = double.Parse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        var earliest = (Earliest - DateTime.UnixEpoch).TotalSeconds;
        var latest = (Latest - DateTime.UnixEpoch).TotalSeconds;
        if (!double.IsFinite(seconds) || seconds < earliest || seconds >= latest)
        {
            return false;
        }

        utc = DateTime.UnixEpoch.AddSeconds(seconds);
        return true;
    }

    /// <summary>A short, printable excerpt of an answer for the log: never its control characters, never all of a long one.</summary>
    public static string Excerpt(string? body)
    {
        if (string.IsNullOrEmpty(body))
        {
            return "an empty body";
        }

        const int shown = 24;
        var cut = body.Length > shown ? body[..shown] : body;
        var printable = string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
        return body.Length > shown ? string.Concat("\"", printable, "…\" (", body.Length.ToString(CultureInfo.InvariantCulture), " characters)") : string.Concat("\"", printable, "\"");
    }

    private static bool AllDigits(ReadOnlySpan<char> text, int maxLength)
    {
        if (text.Length == 0 || text.Length > maxLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }
}
