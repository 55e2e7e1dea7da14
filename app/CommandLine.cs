using System.Globalization;
using net.Tallowfen.Copperpan.Scenes;

namespace net.Tallowfen.Copperpan.App;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    public bool Help { get; init; }

    public string? DataDir { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds to play before the screenshot.</summary>
    public double After { get; init; } = CommandLine.DefaultAfter;

    public bool Headless { get; init; }

    /// <summary>Seconds to run: game time when headless, play time in the window; null means until quit.</summary>
    public double? Seconds { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>Replace the save in the data folder with a game some way in (needs --data-dir).</summary>
    public bool Demo { get; init; }

    /// <summary>The screen to open as the game starts (one of <see cref="PopupPreview.Names"/>), or null.</summary>
    public string? Open { get; init; }

    /// <summary>The stand-in ads SDK's options, passed on as they were given.</summary>
    public IReadOnlyList<string> AdArguments { get; init; } = [];
}

/// <summary>A command line that cannot be followed; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Reads the command line.</summary>
public static class CommandLine
{
    public const double DefaultAfter = 3;
    public const double DefaultHeadlessSeconds = 10;

    public static readonly string Help = """
        Copperpan Restaurant: an idle restaurant tycoon game.

        Usage: Copperpan [options]

        With no options the game opens its window and plays.

        Options:
          --data-dir DIR        keep the save, the log and the event files in DIR
                                (default: $XDG_DATA_HOME/copperpan, else ~/.local/share/copperpan)
          --screenshot FILE     play in the window, save a PNG of it to FILE, then quit
          --after SECONDS       with --screenshot: how long to play first (default 3)
          --headless            run the game without a window, as fast as it goes, and print a summary
          --seconds N           how long to run: seconds of game time with --headless (default 10),
                                seconds of play in the window otherwise
          --window-size WxH     the window's starting size in pixels (default 540x960)
          --demo                start from a game some way in (two floors, managers, a boost);
                                it replaces the save, so it needs --data-dir
          --open NAME           open one screen as the game starts, for screenshots:
        """ + "\n" + ScreenList() + "\n" + """
          -h, --help            show this help

        Options of the stand-in ads service:
        """ + "\n" + net.Tallowfen.Platform.Sdk.MobileAds.MobileAdsSettings.CommandLineHelp;

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            if (arg is "-h" or "--help")
            {
                o = o with { Help = true };
                continue;
            }

            if (!arg.StartsWith('-'))
            {
                throw new UsageException($"Unexpected argument '{args[i]}'.");
            }

            if (!seen.Add(arg))
            {
                throw new UsageException($"{arg} is given more than once.");
            }

            switch (arg)
            {
                case "--data-dir":
                    o = o with { DataDir = Value(args, ref i, inline, arg, "a folder") };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = Value(args, ref i, inline, arg, "a file name") };
                    break;
                case "--after":
                    o = o with { After = Seconds(Value(args, ref i, inline, arg, "a number of seconds"), arg) };
                    break;
                case "--headless":
                    if (inline is not null)
                    {
                        throw new UsageException("--headless takes no value.");
                    }

                    o = o with { Headless = true };
                    break;
                case "--seconds":
                    o = o with { Seconds = Seconds(Value(args, ref i, inline, arg, "a number of seconds"), arg) };
                    break;
                case "--window-size":
                    var (w, h) = Size(Value(args, ref i, inline, arg, "a size such as 540x960"));
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--open":
                    var name = Value(args, ref i, inline, arg, "the name of a screen");
                    o = o with
                    {
                        Open = PopupPreview.Find(name)?.Name
                            ?? throw new UsageException($"--open has no screen called '{name}'; it opens {string.Join(", ", PopupPreview.Names)}."),
                    };
                    break;
                case "--ad-fail-load" or "--ad-fail-show" or "--show-video":
                    o = o with { AdArguments = [.. o.AdArguments, arg] };
                    break;
                case "--ad-fill-rate" or "--ad-delay" or "--ad-video-seconds":
                    var number = Value(args, ref i, inline, arg, "a number");
                    if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n) || n < 0)
                    {
                        throw new UsageException($"{arg} needs a number of zero or more, not '{number}'.");
                    }

                    o = o with { AdArguments = [.. o.AdArguments, arg, number] };
                    break;
                default:
                    throw new UsageException($"Unknown option '{arg}'.");
            }
        }

        if (o.Headless && o.ScreenshotPath is not null)
        {
            throw new UsageException("--screenshot needs the window, so it cannot be used with --headless.");
        }

        if (o.Headless && seen.Contains("--window-size"))
        {
            throw new UsageException("--window-size needs the window, so it cannot be used with --headless.");
        }

        if (seen.Contains("--after") && o.ScreenshotPath is null)
        {
            throw new UsageException("--after goes with --screenshot.");
        }

        if (o.Demo && o.DataDir is null)
        {
            throw new UsageException("--demo replaces the saved game, so it needs --data-dir to name a folder of its own.");
        }

        if (o.Headless && o.Seconds is null)
        {
            o = o with { Seconds = DefaultHeadlessSeconds };
        }

        return o;
    }

    /// <summary>The screens --open names, one a line, indented under the option.</summary>
    private static string ScreenList() =>
        string.Join("\n", PopupPreview.Screens.Select(s => $"{"",24}{s.Name,-12}{s.Description}"));

    private static string Value(IReadOnlyList<string> args, ref int i, string? inline, string option, string what)
    {
        if (inline is not null)
        {
            return inline.Length > 0 ? inline : throw new UsageException($"{option} needs {what}.");
        }

        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            throw new UsageException($"{option} needs {what}.");
        }

        return args[++i];
    }

    private static double Seconds(string text, string option)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0 || s > 1e7)
        {
            throw new UsageException($"{option} needs a positive number of seconds, such as 3 (got '{text}').");
        }

        return s;
    }

    private static (int Width, int Height) Size(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 90 and <= 16384 && h is >= 160 and <= 16384)
        {
            return (w, h);
        }

        throw new UsageException($"--window-size needs a size such as 540x960 (got '{text}').");
    }
}
