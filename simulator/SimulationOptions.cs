using System.Globalization;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Settings;

namespace net.Tallowfen.Copperpan.Simulation;

/// <summary>Sessions of play with time away between them: <see cref="Count"/> sessions of <see cref="Length"/> seconds, <see cref="Gap"/> seconds apart.</summary>
public sealed record SessionPlan(int Count, double Length, double Gap)
{
    public const double DefaultGap = 2 * 3600;

    /// <summary>
    /// Reads "8x15m" (eight sessions of 15 minutes, <paramref name="gap"/> apart) or "8x15m/2h"
    /// (the same, two hours apart).
    /// </summary>
    public static SessionPlan Parse(string text, double gap = DefaultGap)
    {
        ArgumentNullException.ThrowIfNull(text);
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            gap = ParseDuration(text[(slash + 1)..]);
            text = text[..slash];
        }

        var x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x <= 0 || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1 || count > 100_000)
        {
            throw new FormatException($"Sessions are written as COUNTxLENGTH or COUNTxLENGTH/GAP, such as 8x15m or 8x15m/2h (got '{text}').");
        }

        return new SessionPlan(count, ParseDuration(text[(x + 1)..]), gap);
    }

    /// <summary>Reads a duration such as 90s, 15m, 2h, 3d or 1h30m; a plain number is seconds.</summary>
    public static double ParseDuration(string text)
    {
        double total = 0;
        var i = 0;
        var any = false;
        while (i < text.Length)
        {
            var start = i;
            while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] == '.'))
            {
                i++;
            }

            if (i == start || !double.TryParse(text.AsSpan(start, i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
            {
                throw new FormatException($"'{text}' is not a duration such as 90s, 15m, 2h or 3d.");
            }

            var unit = i < text.Length ? char.ToLowerInvariant(text[i++]) : 's';
            total += unit switch
            {
                's' => n,
                'm' => n * 60,
                'h' => n * 3600,
                'd' => n * 86400,
                'w' => n * 604800,
                _ => throw new FormatException($"'{text}' is not a duration such as 90s, 15m, 2h or 3d."),
            };
            any = true;
        }

        if (!any || !double.IsFinite(total) || total <= 0)
        {
            throw new FormatException($"'{text}' is not a duration such as 90s, 15m, 2h or 3d.");
        }

        return total;
    }
}

/// <summary>What to simulate.</summary>
public sealed record SimulationOptions
{
    public required Configuration Configuration { get; init; }

    public StrategyKind Strategy { get; init; } = StrategyKind.Greedy;

    /// <summary>Game time to play, in seconds (sessions and time away together).</summary>
    public double Seconds { get; init; } = 3600;

    /// <summary>Sessions with time away between them; null plays one session all along.</summary>
    public SessionPlan? Sessions { get; init; }

    /// <summary>The game to start from (a copy is played); null starts a new game.</summary>
    public string? SaveJson { get; init; }

    /// <summary>Seconds of game time between two samples; 0 picks about 600 samples over the run.</summary>
    public double SampleSeconds { get; init; }

    public double TapperSeconds { get; init; } = Simulation.Strategy.DefaultTapperSeconds;

    /// <summary>Seed of the game's random numbers (the manager draws).</summary>
    public int Seed { get; init; } = 17;

    public Geometry Geometry { get; init; } = new();

    /// <summary>Called now and then with the share of the run done, 0 to 1.</summary>
    public Action<double>? Progress { get; init; }

    public double SampleInterval => SampleSeconds > 0 ? SampleSeconds : Math.Max(1, Math.Ceiling(Seconds / 600));

    /// <summary>A new game's record, or the given save read as the game reads it.</summary>
    public Database StartRecord()
    {
        if (SaveJson is null)
        {
            return new Database(Configuration);
        }

        var database = new DatabaseStore(Configuration).Read(SaveJson, out var unreadable);
        if (unreadable)
        {
            throw new InvalidDataException("The save holds no game the simulator can read.");
        }

        return database;
    }

    /// <summary>The sessions as (start, end) in game seconds within the run.</summary>
    public IEnumerable<(double Start, double End)> SessionWindows()
    {
        if (Sessions is not { } plan)
        {
            yield return (0, Seconds);
            yield break;
        }

        double t = 0;
        for (var i = 0; i < plan.Count && t < Seconds; i++)
        {
            yield return (t, Math.Min(Seconds, t + plan.Length));
            t += plan.Length + plan.Gap;
        }
    }
}
