/*
 * Turns a finished run into text for people, as a table of milestones with a closing line, and for
 * other programs, as CSV with one row per sample. Table gathers its rows as strings before it
 * writes any, because the column widths depend on them all, and uses Duration for its times.
 */
using System.Globalization;
using System.Text;
using static net.Tallowfen.Copperpan.Utils.GameUtilities;

namespace net.Tallowfen.Copperpan.Simulation;

/// <summary>The milestone table and the CSV file of a run.</summary>
public static class Report
{
    /// <summary>Game time as a player reads it: 45s, 12m30s, 3h05m, 2d04h.</summary>
    public static string Duration(double seconds)
    {
        // Rounding comes before the unit is chosen, so 59.6 becomes 60 and reads 1m00s, not 60s.
        // Smaller units are cut off, not rounded: 187500 seconds are 2 days, 4 hours and 5 minutes
        // and read 2d04h.
        var s = (long)Math.Round(seconds);
        if (s < 60)
        {
            return $"{s}s";
        }

        if (s < 3600)
        {
            return $"{s / 60}m{s % 60:00}s";
        }

        if (s < 86400)
        {
            return $"{s / 3600}h{s % 3600 / 60:00}m";
        }

        return $"{s / 86400}d{s % 86400 / 3600:00}h";
    }

    /// <summary>The milestone table: one row per milestone, with the game time, the cash and the idle income at that moment.</summary>
    public static string Table(SimulationResult result)
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"Strategy {result.Strategy.ToString().ToLowerInvariant()}, {result.Engine} engine, {Duration(result.GameSeconds)} of game time");
        b.Append(CultureInfo.InvariantCulture, $" in {result.WallSeconds:0.00} s ({result.Speed:0.##e0} game seconds per second)\n\n");
        // The headings are row 0, so they count towards the widths and no column gets narrower
        // than its title.
        var rows = new List<string[]> { new[] { "milestone", "game time", "cash", "idle income" } };
        foreach (var m in result.Milestones)
        {
            rows.Add([m.Name, Duration(m.Time), Currencies.Letters(Math.Max(0, m.Cash)), Currencies.Letters(m.IdleCash) + "/s"]);
        }

        var widths = new int[4];
        foreach (var row in rows)
        {
            for (var i = 0; i < 4; i++)
            {
                widths[i] = Math.Max(widths[i], row[i].Length);
            }
        }

        foreach (var row in rows)
        {
            b.Append("| ").Append(row[0].PadRight(widths[0]));
            for (var i = 1; i < 4; i++)
            {
                b.Append(" | ").Append(row[i].PadLeft(widths[i]));
            }

            b.Append(" |\n");
            if (ReferenceEquals(row, rows[0]))
            {
                // Each rule is two characters wider than its column, for the spaces around the
                // text. A number column of width 9 gets 10 dashes and a colon, which marks right
                // alignment in Markdown.
                b.Append('|').Append('-', widths[0] + 2);
                for (var i = 1; i < 4; i++)
                {
                    b.Append('|').Append('-', widths[i] + 1).Append(':');
                }

                b.Append("|\n");
            }
        }

        if (result.Milestones.Count == 0)
        {
            b.Append("(no milestone reached)\n");
        }

        // The closing line describes the last sample, so it is left out when there is none.
        var last = result.Samples.Count > 0 ? result.Samples[^1] : null;
        if (last is not null)
        {
            b.Append(CultureInfo.InvariantCulture,
                $"\nAt the end: {last.Floors} floors, cash {Currencies.Letters(Math.Max(0, last.Cash))}, idle income {Currencies.Letters(last.IdleCash)}/s, {result.Purchases} purchases, earned {Currencies.Letters(result.Earned)}.\n");
        }

        return b.ToString();
    }

    /// <summary>
    /// The names must stay in the order of the values written by WriteCsv.
    /// </summary>
    public const string CsvHeader = "time_s,cash,idle_income,floors,kitchen_levels,elevator_level,restaurant_level,diamonds,multiplier,boost_s";

    /// <summary>Writes one row per sample (and a header) to <paramref name="writer"/>.</summary>
    public static void WriteCsv(SimulationResult result, TextWriter writer)
    {
        writer.WriteLine(CsvHeader);
        foreach (var s in result.Samples)
        {
            // The invariant culture keeps the decimal point a point, so a comma only separates
            // columns. R writes amounts so that they read back exactly. The writer stays open for
            // the caller.
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Time:0.###},{s.Cash:R},{s.IdleCash:R},{s.Floors},{s.KitchenLevels},{s.ElevatorLevel},{s.RestaurantLevel},{s.Diamonds},{s.Multiplier},{s.BoostSeconds}"));
        }
    }
}
