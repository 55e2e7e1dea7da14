/*
 * Declares the options for playing the game and turns what was typed into the CommandLineOptions
 * that a run starts from. AddTo puts the options and the Check validator on a command; once that
 * command line is parsed, Read looks the same option objects up in the result, so both calls must
 * go to one instance. A single value is converted or refused by its option's own converter, while
 * Check refuses combinations. Defaults that depend on whether an option was typed are filled in by
 * Read.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Copperpan.App;

/// <summary>The options of playing the game: the root command's own, plus the ads service's.</summary>
internal sealed class GameOptions
{
    /// <summary>
    /// Being recursive, the option is also accepted after a subcommand's name, which is what lets
    /// subcommands read it through DataDir.
    /// </summary>
    private readonly Option<string> dataDir = CommandLine.Value(
        "--data-dir", "DIR", $"keep the save, the log and the event files in DIR (default: this system's data folder, {DataFolders.ForCurrentUser()})", "a folder", static s => s, recursive: true);

    private readonly Option<string> screenshot = CommandLine.Value(
        "--screenshot", "FILE", "play in the window, save a PNG of it to FILE, then quit", "a file name", static s => s);

    /// <summary>
    /// The 3 in this help text is typed by hand, while Read takes the default from
    /// CommandLine.DefaultAfter; change them together.
    /// </summary>
    private readonly Option<double> after = CommandLine.Value(
        "--after", "SECONDS", "with --screenshot: how long to play first (default 3)", "a number of seconds", static s => CommandLine.PositiveSeconds("--after", s));

    private readonly Option<bool> settled = CommandLine.Flag(
        "--settled", "with --screenshot: after --after, wait until the drawing has settled (no new raster and no outline layer in the making for a few frames; 10 seconds more at most), so that two runs show the same pixels");

    private readonly Option<bool> headless = CommandLine.Flag(
        "--headless", "run the game without a window, as fast as it goes, and print a summary. Its clock is game time, so the saves it writes are stamped that far ahead of the real clock (and the next real start counts no time away until then); without --data-dir it plays a copy of your save in a temporary folder");

    /// <summary>
    /// The default depends on --headless, so it cannot be fixed here; Read chooses it once both
    /// options are known.
    /// </summary>
    private readonly Option<double> seconds = CommandLine.Value(
        "--seconds", "N", "how long to run: seconds of game time with --headless (default 10), seconds of play in the window otherwise", "a number of seconds", static s => CommandLine.PositiveSeconds("--seconds", s));

    private readonly Option<(int Width, int Height)> windowSize = CommandLine.Value(
        "--window-size", "WxH", "the window's starting size in pixels (default 540x960)", "a size such as 540x960", CommandLine.Size);

    private readonly Option<string> demo = DemoOption();

    private readonly Option<bool> verbose = CommandLine.Flag(
        "--verbose", "print every log line in the terminal, not only the warnings and errors (the log file always has them all)");

    /// <summary>
    /// The converter returns the name from the matching PopupPreview entry, not the text as typed,
    /// so later code gets the listed spelling. A name that finds no entry becomes a usage error
    /// that lists the valid ones.
    /// </summary>
    private readonly Option<string> open = CommandLine.Value(
        "--open", "NAME", "open one screen as the game starts, for screenshots:\n" + string.Join("\n", PopupPreview.Screens.Select(s => $"{s.Name,-12}{s.Description}")), "the name of a screen",
        static name => PopupPreview.Find(name)?.Name
            ?? throw new UsageException($"--open has no screen called '{name}'; it opens {string.Join(", ", PopupPreview.Names)}."));

    private readonly Option<string> timeService = CommandLine.Value(
        "--time-service", "URL", "where the daily free diamonds ask for the date: an http or https address, or \"\" for none (default: the time service of timeservice/ on this machine, http://127.0.0.1:5280/)",
        "an address such as http://127.0.0.1:5280/, or \"\" for none", CommandLine.TimeServiceAddress, allowEmpty: true);

    private readonly Option<double> autosave = CommandLine.Value(
        "--autosave", "SECONDS", $"seconds of play between two automatic saves, besides those at pause and quit (default {Data.DataManager.DefaultAutosaveSeconds}; 0: none)",
        "a number of seconds", CommandLine.AutosaveSeconds);

    private readonly AdOptions ads = new();

    /// <summary>--data-dir, which the subcommands that work on the data folder read too.</summary>
    public Option<string> DataDir => dataDir;

    /// <summary>
    /// A new option must be added here as well as declared, or the parser will not recognise it.
    /// </summary>
    public void AddTo(Command command)
    {
        command.Add(dataDir);
        command.Add(screenshot);
        command.Add(after);
        command.Add(settled);
        command.Add(headless);
        command.Add(seconds);
        command.Add(windowSize);
        command.Add(demo);
        command.Add(verbose);
        command.Add(open);
        command.Add(timeService);
        command.Add(autosave);
        ads.AddTo(command);
        command.Validators.Add(Check);
    }

    /// <summary>
    /// For number and size options, a null GetResult means "not typed". GetValue alone could not
    /// tell that, since an absent number would read as 0.
    /// </summary>
    public CommandLineOptions Read(ParseResult r)
    {
        // The fallback repeats the 540x960 of the option's help text, so the two must change
        // together.
        var size = r.GetResult(windowSize) is null ? (540, 960) : r.GetValue(windowSize);
        var isHeadless = r.GetValue(headless);
        // Without --seconds, a headless run gets DefaultHeadlessSeconds, because its loop needs a
        // frame count, while a window run gets null and so no time limit. Demo records that --demo
        // was typed at all; DemoAtBarrier also needs its value.
        return new CommandLineOptions
        {
            DataDir = r.GetValue(dataDir),
            ScreenshotPath = r.GetValue(screenshot),
            After = r.GetResult(after) is null ? CommandLine.DefaultAfter : r.GetValue(after),
            Settled = r.GetValue(settled),
            Headless = isHeadless,
            Seconds = r.GetResult(seconds) is null ? (isHeadless ? CommandLine.DefaultHeadlessSeconds : null) : r.GetValue(seconds),
            WindowWidth = size.Item1,
            WindowHeight = size.Item2,
            Demo = r.GetResult(demo) is not null,
            DemoAtBarrier = r.GetValue(demo) == BarrierDemo,
            Verbose = r.GetValue(verbose),
            Open = r.GetValue(open),
            TimeService = r.GetValue(timeService),
            AutosaveSeconds = r.GetResult(autosave) is null ? Data.DataManager.DefaultAutosaveSeconds : r.GetValue(autosave),
            Ads = ads.Read(r),
        };
    }

    private const string BarrierDemo = "barrier";

    // "--demo" alone, or "--demo barrier" for the demo building grown up to its first barrier.
    private static Option<string> DemoOption() => new("--demo")
    {
        Description = "start from a game some way in (two floors, managers, a boost); \"--demo barrier\" starts with five floors under a closed barrier. It replaces the save, so it needs --data-dir",
        HelpName = BarrierDemo,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            // Counts the times the option's name was typed: "--demo --demo barrier" carries only
            // one value, so counting values would miss the repeat.
            if (r.Parent is OptionResult { IdentifierTokenCount: > 1 })
            {
                r.AddError("--demo is given more than once.");
                return null;
            }

            // A bare --demo yields a non-null value different from BarrierDemo, so Read sets Demo
            // but not DemoAtBarrier.
            if (r.Tokens.Count == 0)
            {
                return string.Empty;
            }

            var value = r.Tokens[0].Value;
            if (!string.Equals(value, BarrierDemo, StringComparison.OrdinalIgnoreCase))
            {
                r.AddError($"--demo takes no value, or '{BarrierDemo}' to start at a barrier (got '{value}').");
                return null;
            }

            // Returns the constant, not the typed text: "--demo BARRIER" passes the case-blind
            // test above, but Read compares with a case-sensitive ==.
            return BarrierDemo;
        },
    };

    /// <summary>The options that do not go together.</summary>
    private void Check(CommandResult c)
    {
        // The checks ask only whether an option was typed, and none ends the method, so --headless
        // with both --screenshot and --window-size reports two errors.
        var isHeadless = c.GetResult(headless) is not null;
        if (isHeadless && c.GetResult(screenshot) is not null)
        {
            c.AddError("--screenshot needs the window, so it cannot be used with --headless.");
        }

        if (isHeadless && c.GetResult(windowSize) is not null)
        {
            c.AddError("--window-size needs the window, so it cannot be used with --headless.");
        }

        if (c.GetResult(after) is not null && c.GetResult(screenshot) is null)
        {
            c.AddError("--after goes with --screenshot.");
        }

        if (c.GetResult(settled) is not null && c.GetResult(screenshot) is null)
        {
            c.AddError("--settled goes with --screenshot.");
        }

        // This holds for headless runs too: --headless --demo is refused without --data-dir,
        // although a headless run would otherwise use a temporary folder.
        if (c.GetResult(demo) is not null && c.GetResult(dataDir) is null)
        {
            c.AddError("--demo replaces the saved game, so it needs --data-dir to name a folder of its own.");
        }
    }
}
