using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace net.Tallowfen.Copperpan.App;

/// <summary>What the command line asked the game to do.</summary>
public sealed record CommandLineOptions
{
    public bool Help { get; init; }

    public string? DataDir { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds to play before the screenshot.</summary>
    public double After { get; init; } = CommandLine.DefaultAfter;

    /// <summary>The screenshot waits, past <see cref="After"/>, until the drawing's caches have settled.</summary>
    public bool Settled { get; init; }

    public bool Headless { get; init; }

    /// <summary>Seconds to run: game time when headless, play time in the window; null means until quit.</summary>
    public double? Seconds { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>Replace the save in the data folder with a game some way in (needs --data-dir).</summary>
    public bool Demo { get; init; }

    /// <summary>With <see cref="Demo"/>: the demo building grown up to a closed barrier.</summary>
    public bool DemoAtBarrier { get; init; }

    /// <summary>Print every log line in the terminal; without it the terminal shows warnings and errors only.</summary>
    public bool Verbose { get; init; }

    /// <summary>The screen to open as the game starts (one of <see cref="PopupPreview.Names"/>), or null.</summary>
    public string? Open { get; init; }

    /// <summary>The time service's address instead of the settings asset's; empty means none; null keeps the asset's.</summary>
    public string? TimeService { get; init; }

    /// <summary>Seconds of play between two automatic saves; 0 saves only at pause and quit.</summary>
    public double AutosaveSeconds { get; init; } = Data.DataManager.DefaultAutosaveSeconds;

    /// <summary>What the ad options change in the stand-in ads service's settings.</summary>
    public AdOverrides Ads { get; init; } = AdOverrides.None;
}

/// <summary>--version: the game's name, its version and the commit it was built from.</summary>
internal sealed class PrintVersion : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(VersionText);
        return Program.Success;
    }

    /// <summary>"Copperpan Restaurant 1.0.412 (commit 3f2a9c1d07)", from the version stamped at build time.</summary>
    public static string VersionText
    {
        get
        {
            var stamped = typeof(PrintVersion).Assembly
                .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0+unknown";
            var plus = stamped.IndexOf('+', StringComparison.Ordinal);
            return plus < 0
                ? $"Copperpan Restaurant {stamped}"
                : $"Copperpan Restaurant {stamped[..plus]} (commit {stamped[(plus + 1)..]})";
        }
    }
}

/// <summary>A command line that cannot be followed; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// The executable's command line, declared once: the options of playing (the root command), the
/// stand-in ads service's options, and the subcommands. Help and errors come from this
/// declaration. To add an option, declare it in <see cref="GameOptions"/> and read it in
/// <see cref="GameOptions.Read"/>; to add a subcommand, add it in <see cref="Create"/>.
/// </summary>
public static class CommandLine
{
    public const double DefaultAfter = 3;
    public const double DefaultHeadlessSeconds = 10;

    private const string Description = """
        Copperpan Restaurant: an idle restaurant tycoon game.
        With no options the game opens its window and plays.
        """;

    /// <summary>The help text, as --help prints it.</summary>
    public static string Help
    {
        get
        {
            var root = Create(static _ => Program.Success);
            var output = new StringWriter();
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
            return output.ToString().TrimEnd();
        }
    }

    /// <summary>
    /// The command tree; <paramref name="play"/> runs the game with the root command's options and
    /// returns the exit code.
    /// </summary>
    public static RootCommand Create(Func<CommandLineOptions, int> play)
    {
        var options = new GameOptions();
        var root = new RootCommand(Description);
        options.AddTo(root);
        root.SetAction(result => play(options.Read(result)));
        root.Subcommands.Add(IconCommand.Create());
        root.Subcommands.Add(SimulateCommand.Create());
        root.Subcommands.Add(SaveCommand.Create(options.DataDir));
        foreach (var option in root.Options)
        {
            if (option is VersionOption)
            {
                option.Action = new PrintVersion();
            }
        }

        return root;
    }

    /// <summary>The root command's options; throws <see cref="UsageException"/> for a command line that cannot be followed.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        CommandLineOptions? read = null;
        var root = Create(o =>
        {
            read = o;
            return Program.Success;
        });
        var result = root.Parse(args);
        ThrowOnErrors(result, args);
        if (result.Action is HelpAction)
        {
            return new CommandLineOptions { Help = true };
        }

        result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, Output = TextWriter.Null });
        return read ?? throw new UsageException("The command line names no way to run the game.");
    }

    /// <summary>
    /// Parses and runs the command line: the help with exit code 0, a usage error with its message
    /// and the help with <see cref="Program.UsageError"/>, else whatever the chosen command returns.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Func<CommandLineOptions, int> play, TextWriter output, TextWriter error)
    {
        // A player's usual start names no option: it plays at once, without building the command
        // tree, which would cost tens of milliseconds before the window opens. No arguments read
        // as the default options (a test holds the parser to that).
        if (args.Count == 0)
        {
            return play(new CommandLineOptions());
        }

        var root = Create(play);
        var result = root.Parse(args);
        try
        {
            ThrowOnErrors(result, args);
        }
        catch (UsageException e)
        {
            foreach (var line in e.Message.Split('\n'))
            {
                error.WriteLine($"Copperpan: {line}");
            }

            error.WriteLine();
            error.WriteLine(Help);
            return Program.UsageError;
        }

        return result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, Output = output, Error = error });
    }

    /// <summary>Every parse error in our words, one per line.</summary>
    private static void ThrowOnErrors(ParseResult result, IReadOnlyList<string> args)
    {
        if (result.Errors.Count == 0)
        {
            return;
        }

        var messages = new List<string>();
        foreach (var token in result.UnmatchedTokens)
        {
            messages.Add(Unmatched(token, args));
        }

        foreach (var error in result.Errors)
        {
            // Unmatched tokens were said above in our words.
            if (error.SymbolResult is CommandResult && result.UnmatchedTokens.Any(t => error.Message.Contains($"'{t}'", StringComparison.Ordinal)))
            {
                continue;
            }

            messages.Add(error.Message);
        }

        throw new UsageException(string.Join('\n', messages.Distinct()));
    }

    private static string Unmatched(string token, IReadOnlyList<string> args)
    {
        // "--flag=value" is split into the flag and a stray value.
        foreach (var arg in args)
        {
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.EndsWith("=" + token, StringComparison.Ordinal))
            {
                return $"{arg[..arg.IndexOf('=')]} takes no value.";
            }
        }

        return token.StartsWith('-') ? $"Unknown option '{token}'." : $"Unexpected argument '{token}'.";
    }

    /// <summary>
    /// An option that takes one value: missing, empty or repeated it is an error in our words, and
    /// <paramref name="convert"/> turns the text into the value (throwing <see cref="UsageException"/>
    /// with the message to show).
    /// </summary>
    internal static Option<T> Value<T>(string name, string helpName, string description, string what, Func<string, T> convert, bool recursive = false, bool allowEmpty = false)
    {
        return new Option<T>(name)
        {
            HelpName = helpName,
            Description = description,
            Recursive = recursive,

            // Zero or more, so that a missing or repeated value reaches the parser below and gets our message.
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = r =>
            {
                if (r.Parent is OptionResult { IdentifierTokenCount: > 1 })
                {
                    r.AddError($"{name} is given more than once.");
                    return default!;
                }

                if (r.Tokens.Count == 0 || (r.Tokens[0].Value.Length == 0 && !allowEmpty) || r.Tokens[0].Value is ['-', '-', _, ..])
                {
                    r.AddError($"{name} needs {what}.");
                    return default!;
                }

                if (r.Tokens.Count > 1)
                {
                    r.AddError($"Unexpected argument '{r.Tokens[1].Value}'.");
                    return default!;
                }

                try
                {
                    return convert(r.Tokens[0].Value);
                }
                catch (UsageException e)
                {
                    r.AddError(e.Message);
                    return default!;
                }
            },
        };
    }

    /// <summary>An option that is there or not; it takes no value and is given once.</summary>
    internal static Option<bool> Flag(string name, string description)
    {
        return new Option<bool>(name)
        {
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (r.Tokens.Count > 0)
                {
                    r.AddError($"{name} takes no value.");
                }
                else if (r.Parent is OptionResult { IdentifierTokenCount: > 1 })
                {
                    r.AddError($"{name} is given more than once.");
                }

                return true;
            },
        };
    }

    /// <summary>The time service's address: empty for none, else an absolute http or https address.</summary>
    internal static double AutosaveSeconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && (s == 0 || s is >= 0.01 and <= 86_400)
            ? s
            : throw new UsageException($"--autosave needs 0 or a number of seconds from 0.01 to 86400 (got '{text}').");

    internal static string TimeServiceAddress(string text)
    {
        var address = text.Trim();
        if (address.Length == 0)
        {
            return string.Empty;
        }

        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? address
            : throw new UsageException($"--time-service needs an http or https address such as http://127.0.0.1:5280/, or \"\" for none (got '{text}').");
    }

    internal static double PositiveSeconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s > 0 && s <= 1e7
            ? s
            : throw new UsageException($"{option} needs a positive number of seconds, such as 3 (got '{text}').");

    internal static (int Width, int Height) Size(string text)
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
