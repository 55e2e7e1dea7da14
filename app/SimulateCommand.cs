/*
 * Plays a scripted run of the game and reports it. Create declares the options, whose parse
 * functions turn bad text into a UsageException, and packs their values into a Request. Run turns
 * the Request into SimulationOptions, lets the exact or the fast engine play it, then writes the
 * table, the optional CSV and plot, and any problems the game reported. While the engine plays, it
 * calls back into ProgressBar, which draws on the error stream and must be cleared before the
 * table appears.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Simulation;

namespace net.Tallowfen.Copperpan.App;

/// <summary>
/// <c>Copperpan simulate</c>: a scripted player plays a new game (or a copy of a save) for some
/// game time and the milestone table is printed; the run can also be written as CSV and drawn.
/// </summary>
public static class SimulateCommand
{
    public const string Name = "simulate";

    public static Command Create()
    {
        var strategy = CommandLine.Value("--strategy", "NAME", "the player: idle, greedy (default) or tapper", "a strategy: idle, greedy or tapper", ParseStrategy);
        var hours = CommandLine.Value("--hours", "H", "game time to play, in hours (default 1)", "a number of hours", ParseHours);
        var sessions = CommandLine.Value("--sessions", "NxLEN", "play in sessions, such as 8x15m, with time away between them (8x15m/2h: two hours away)", "sessions such as 8x15m", ParseSessions);
        // ParseDuration is given the option's name and returns the parser, so --gap and --active
        // share one parser while each error names its own option.
        var gap = CommandLine.Value("--gap", "DURATION", "time away between two sessions (default 2h, or the gap after / in --sessions)", "a duration such as 2h", ParseDuration("--gap"));
        var save = CommandLine.Value("--save", "FILE", "start from this saved game (a prefs.dat, or a data folder); it is only read", "a file or a folder", static s => s);
        var exact = CommandLine.Flag("--exact", "play the real game scene frame by frame instead of the fast model");
        var csv = CommandLine.Value("--csv", "FILE", "write one row per sample to FILE", "a file name", static s => s);
        var plot = CommandLine.Value("--plot", "FILE.png", "draw cash and idle income over time, milestones marked, to FILE.png", "a file name", static s => s);
        var tapper = CommandLine.Value("--active", "DURATION", "how long the tapper plays actively before it idles (default 10m)", "a duration such as 10m", ParseDuration("--active"));

        var command = new Command(Name, "play a new game (or a copy of a save) with a scripted player and print when each milestone comes");
        // An option declared above is accepted on the command line only once it is listed here.
        foreach (var option in new Option[] { strategy, hours, sessions, gap, save, exact, csv, plot, tapper })
        {
            command.Options.Add(option);
        }

        // GetResult is null when an option was not given. Strategy, hours, gap and tapper time ask
        // it first, because GetValue alone cannot tell an absent option from a real value such as
        // 0. The others simply stay null or false.
        command.SetAction(result => Run(new Request
        {
            Strategy = result.GetResult(strategy) is null ? StrategyKind.Greedy : result.GetValue(strategy),
            Hours = result.GetResult(hours) is null ? 1 : result.GetValue(hours),
            Sessions = result.GetValue(sessions),
            Gap = result.GetResult(gap) is null ? null : result.GetValue(gap),
            Save = result.GetValue(save),
            Exact = result.GetValue(exact),
            Csv = result.GetValue(csv),
            Plot = result.GetValue(plot),
            TapperSeconds = result.GetResult(tapper) is null ? Strategy.DefaultTapperSeconds : result.GetValue(tapper),
        }, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>What the subcommand was asked to do.</summary>
    public sealed record Request
    {
        /// <summary>
        /// The defaults here and for Hours and TapperSeconds are repeated in Create, so a change
        /// has to be made in both places.
        /// </summary>
        public StrategyKind Strategy { get; init; } = StrategyKind.Greedy;

        public double Hours { get; init; } = 1;

        public SessionPlan? Sessions { get; init; }

        /// <summary>Time away between sessions; null keeps the one the sessions give (or the default).</summary>
        public double? Gap { get; init; }

        public string? Save { get; init; }

        public bool Exact { get; init; }

        public string? Csv { get; init; }

        public string? Plot { get; init; }

        /// <summary>
        /// Qualified because plain Strategy would mean this record's own property.
        /// </summary>
        public double TapperSeconds { get; init; } = Simulation.Strategy.DefaultTapperSeconds;
    }

    /// <summary>Runs a simulation and prints its table to <paramref name="output"/>; problems go to <paramref name="error"/>.</summary>
    public static int Run(Request request, TextWriter output, TextWriter error)
    {
        // Outside the try, so a null request throws to the caller and does not become a printed
        // message.
        ArgumentNullException.ThrowIfNull(request);
        try
        {
            var configuration = ConfigurationLoader.Shared;
            var save = request.Save is null ? null : SaveFile.Read(request.Save, configuration);
            // Null when error is not the terminal, in which case the engine gets no callback. The
            // using clears the bar if the engine throws.
            using var progress = ProgressBar.ForTerminal(error);
            // Hours become seconds here: 1.5 gives 5400. Given --sessions 8x15m/2h and --gap 1h,
            // the sessions stay and the time away becomes one hour; a gap without sessions has
            // nothing to change.
            var options = new SimulationOptions
            {
                Configuration = configuration,
                Strategy = request.Strategy,
                Seconds = request.Hours * 3600,
                // --gap, when given, is the time away whatever --sessions said.
                Sessions = request.Sessions is { } s && request.Gap is { } gap ? s with { Gap = gap } : request.Sessions,
                SaveJson = save,
                TapperSeconds = request.TapperSeconds,
                Progress = progress is null ? null : progress.Report,
            };
            SimulationResult result;
            IReadOnlyList<string> problems = [];
            if (request.Exact)
            {
                var engine = new ExactEngine(options);
                result = engine.Run();
                // Read after Run has finished. The fast engine supplies no such list, so problems
                // stays empty for it.
                problems = engine.Problems;
            }
            else
            {
                result = new FastEngine(options).Run();
            }

            // Clears the bar before the table is printed; the second Dispose, from the using, then
            // finds nothing to erase.
            progress?.Dispose();
            output.Write(Report.Table(result));
            // Printed only when the result carries both figures and the divisor is positive: 190
            // modelled against 200 delivered gives 95 %.
            if (result.ModelEarned is { } model && result.Delivered is { } delivered && delivered > 0)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"The fast model's rates give {model / delivered:P1} of what the restaurant delivered in these states."));
            }

            if (request.Csv is { } csvPath)
            {
                // Overwrites a file already at that path; the writer is flushed and closed when
                // this block ends.
                using var writer = new StreamWriter(csvPath);
                Report.WriteCsv(result, writer);
                output.WriteLine($"Wrote {result.Samples.Count} samples to {csvPath}");
            }

            if (request.Plot is { } plotPath)
            {
                RunPlot.Save(result, plotPath);
                output.WriteLine($"Drew the run to {plotPath}");
            }

            // The table and files are already out by now, so a run with problems still leaves its
            // results but returns the failure code.
            foreach (var problem in problems)
            {
                error.WriteLine($"Copperpan: the game reported: {problem}");
            }

            return problems.Count == 0 ? Program.Success : Program.Failure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ConfigurationException)
        {
            error.WriteLine($"Copperpan: {e.Message}");
            return Program.Failure;
        }
    }

    private static StrategyKind ParseStrategy(string text)
    {
        try
        {
            return Strategy.Parse(text);
        }
        catch (ArgumentException e)
        {
            throw new UsageException(e.Message);
        }
    }

    /// <summary>
    /// Accepts more than 0 and up to 87,600 hours, ten years of 365 days. The invariant culture
    /// makes 1.5 valid and 1,5 invalid on every system, and NaN and infinity are refused.
    /// </summary>
    private static double ParseHours(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && double.IsFinite(h) && h > 0 && h <= 24 * 365 * 10
            ? h
            : throw new UsageException($"--hours needs a positive number of hours, such as 24 (got '{text}').");

    private static SessionPlan ParseSessions(string text)
    {
        try
        {
            return SessionPlan.Parse(text);
        }
        catch (FormatException e)
        {
            throw new UsageException("--sessions: " + e.Message);
        }
    }

    private static Func<string, double> ParseDuration(string option) => text =>
    {
        try
        {
            return SessionPlan.ParseDuration(text);
        }
        catch (FormatException e)
        {
            throw new UsageException($"{option}: {e.Message}");
        }
    };
}

/// <summary>A progress bar on the terminal, shown once a run has taken a second; nothing when the output is not a terminal.</summary>
public sealed class ProgressBar : IDisposable
{
    private const int Width = 40;
    private readonly TextWriter writer;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    /// <summary>
    /// Far enough back that the 100 ms spacing cannot hold up the first drawing.
    /// </summary>
    private long lastDrawn = -1000;
    /// <summary>
    /// True while a bar stands on the terminal; it tells Dispose whether there is anything to
    /// erase.
    /// </summary>
    private bool shown;

    private ProgressBar(TextWriter writer) => this.writer = writer;

    /// <summary>A bar on <paramref name="writer"/> when it is the terminal's error stream, else null.</summary>
    public static ProgressBar? ForTerminal(TextWriter writer) =>
        ReferenceEquals(writer, Console.Error) && !Console.IsErrorRedirected ? new ProgressBar(writer) : null;

    /// <summary>The share done, 0 to 1; drawn at most ten times a second, from the first second on.</summary>
    public void Report(double done)
    {
        // A call at 999 ms draws nothing, one at 1000 draws, one at 1050 is skipped and one at
        // 1100 draws again, so the engine may report as often as it likes.
        var ms = wall.ElapsedMilliseconds;
        if (ms < 1000 || ms - lastDrawn < 100)
        {
            return;
        }

        lastDrawn = ms;
        shown = true;
        // Half done fills 20 of 40 places. The clamp keeps both string lengths below from going
        // negative when the share strays outside 0 to 1.
        var filled = (int)Math.Clamp(Math.Round(done * Width), 0, Width);
        // Assumes the pace so far goes on: 10 s spent at 0.25 done leaves 10 × 0.75 / 0.25 = 30 s.
        // Up to 1 % no estimate is shown, which also avoids dividing by zero.
        var left = done > 0.01 ? TimeSpan.FromSeconds(ms / 1000.0 * (1 - done) / done) : (TimeSpan?)null;
        // The carriage return redraws over the same line, and the trailing spaces cover what a
        // slightly longer text left behind.
        writer.Write(string.Create(CultureInfo.InvariantCulture,
            $"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done,4:P0}{(left is { } l ? $", about {l.TotalSeconds:0}s left" : "")}   "));
        writer.Flush();
    }

    public void Dispose()
    {
        if (shown)
        {
            // Blanks 80 columns, 40 for the bar and 40 for the brackets and text around it, then
            // returns to the line's start for whatever is printed next.
            writer.Write("\r" + new string(' ', Width + 40) + "\r");
            writer.Flush();
            shown = false;
        }
    }
}
