/*
 * Checks the command line in process: Parse turns arguments into a CommandLineOptions or throws a
 * UsageException, and Run turns either result into an exit code and text on the writers it is
 * given. Ad options travel in a separate AdOverrides, which ApplyTo then writes onto a
 * MobileAdsSettings. Many tests compare whole messages, so a change of wording in the parser must
 * be made here too. The game itself is never started, since Run gets a delegate in its place.
 */
using net.Tallowfen.Copperpan.App;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Copperpan.Window.Tests;

/// <summary>The executable's command line (no display needed).</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void NoArgumentsPlaysInTheDefaultWindow()
    {
        var o = CommandLine.Parse([]);
        // Compares by value, so an option whose parsed default differs from the one in
        // CommandLineOptions fails here even if no line below names it.
        Assert.Equal(new CommandLineOptions(), o);
        Assert.False(o.Headless);
        // Null means no limit was asked for; only --headless fills in a default length, as the
        // next test shows.
        Assert.Null(o.Seconds);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var shot = CommandLine.Parse(["--data-dir", "/tmp/save", "--screenshot", "out.png", "--after", "2.5", "--window-size", "720x1280"]);
        Assert.Equal("/tmp/save", shot.DataDir);
        Assert.Equal("out.png", shot.ScreenshotPath);
        Assert.Equal(2.5, shot.After);
        Assert.False(shot.Settled);
        // --settled is tried on a line of its own, without the --after that the first line uses.
        Assert.True(CommandLine.Parse(["--screenshot", "out.png", "--settled"]).Settled);
        Assert.Equal((720, 1280), (shot.WindowWidth, shot.WindowHeight));

        // A value may follow an equals sign or come as the next argument; the tests mix both forms
        // so that neither is lost.
        var headless = CommandLine.Parse(["--headless", "--seconds=30"]);
        Assert.True(headless.Headless);
        Assert.Equal(30, headless.Seconds);
        // A headless run without --seconds still gets an end, DefaultHeadlessSeconds.
        Assert.Equal(CommandLine.DefaultHeadlessSeconds, CommandLine.Parse(["--headless"]).Seconds);
        Assert.True(CommandLine.Parse(["-h"]).Help);
        // Everything after the equals sign is the value, spaces included.
        Assert.Equal("/a b", CommandLine.Parse(["--data-dir=/a b"]).DataDir);
    }

    [Fact]
    public void AdOptionsOverrideOnlyWhatTheyName()
    {
        // --demo has an optional value, and here the next argument is another option, so it must
        // stay without one: Demo is true and DemoAtBarrier false.
        var o = CommandLine.Parse(["--ad-fill-rate", "0.5", "--show-video", "--data-dir", "d", "--demo", "--ad-fail-load", "--ad-delay=2"]);

        // The whole object is compared, so an override set without being named on the line fails
        // too.
        Assert.Equal(new AdOverrides { FillRate = 0.5, LoadDelaySeconds = 2, FailLoads = true, ShowFirstRewardedAd = true }, o.Ads);
        Assert.True(o.Demo);
        Assert.False(o.DemoAtBarrier);
        Assert.False(o.Verbose);

        var barrier = CommandLine.Parse(["--demo", "barrier", "--data-dir", "d", "--verbose"]);
        Assert.True(barrier.Demo && barrier.DemoAtBarrier && barrier.Verbose);

        // Seven seconds was set beforehand and no option names it, so ApplyTo must leave it at 7
        // while it changes the fill rate, the delay and the two switches that were given.
        var settings = new MobileAdsSettings { VideoSeconds = 7 };
        o.Ads.ApplyTo(settings);
        Assert.Equal((0.5, 2.0, 7.0, true, false, true), (settings.FillRate, settings.LoadDelaySeconds, settings.VideoSeconds, settings.FailLoads, settings.FailShows, settings.ShowFirstRewardedAd));
    }

    /// <summary>
    /// The banner has three states: on, off, and null when the line doesn't name it. The other
    /// formats are plain switches that are false until given.
    /// </summary>
    [Theory]
    [InlineData("--ad-banner off", false, false, false, false)]
    [InlineData("--ad-banner=on --show-interstitial", true, true, false, false)]
    [InlineData("--show-rewarded-interstitial --app-open-ads", null, false, true, true)]
    public void TheAdFormatOptionsReachTheAdSettings(string line, bool? banner, bool interstitial, bool rewardedInterstitial, bool appOpen)
    {
        var o = CommandLine.Parse(line.Split(' '));
        Assert.Equal((banner, interstitial, rewardedInterstitial, appOpen), (o.Ads.Banner, o.Ads.ShowFirstInterstitial, o.Ads.ShowFirstRewardedInterstitial, o.Ads.AppOpenAds));

        var settings = new MobileAdsSettings();
        o.Ads.ApplyTo(settings);
        // A null override leaves the setting's own default, which is true, so the third row
        // expects the banner to be on.
        Assert.Equal((banner ?? true, interstitial, rewardedInterstitial, appOpen), (settings.Banner, settings.ShowFirstInterstitial, settings.ShowFirstRewardedInterstitial, settings.AppOpenAds));
    }

    /// <summary>
    /// A value that is neither on nor off and a missing value get different messages; the full stop
    /// after "off" keeps the second row from matching the first row's text.
    /// </summary>
    [Theory]
    [InlineData("--ad-banner maybe", "--ad-banner needs on or off, not 'maybe'.")]
    [InlineData("--ad-banner", "--ad-banner needs on or off.")]
    public void ABadBannerSwitchIsAUsageError(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TheExitCodesAndTheHelpComeFromTheOneDeclaration()
    {
        var played = 0;
        // The delegate counts its calls and returns the count before the call: 0 the first time, 1
        // if it were called again. Run must hand that number back as the exit code.
        int Run(params string[] args) => CommandLine.Run(args, _ => ++played - 1, TextWriter.Null, TextWriter.Null);

        Assert.Equal(Program.UsageError, Run("--fast"));
        Assert.Equal(Program.Success, Run("--help"));
        // Neither the usage error nor the help may start the game, so the count is still zero
        // before --headless.
        Assert.Equal(0, played);
        Assert.Equal(Program.Success, Run("--headless"));
        Assert.Equal(1, played);

        var err = new StringWriter();
        // Two options are wrong at once, one of the ads service and one of the game. Both must be
        // reported in one go, so a player doesn't have to correct them one at a time.
        Assert.Equal(Program.UsageError, CommandLine.Run(["--ad-delay", "soon", "--seconds", "0"], _ => 0, TextWriter.Null, err));
        var lines = err.ToString().Split('\n');
        // Contains on an array looks for an equal element, so each message must be a whole line
        // with the program's name in front.
        Assert.Contains("Copperpan: --ad-delay needs a number of zero or more, not 'soon'.", lines);
        Assert.Contains("Copperpan: --seconds needs a positive number of seconds, such as 3 (got '0').", lines);

        // Every option is in the help, the ads service's among them.
        foreach (var option in new[] { "--data-dir", "--screenshot", "--after", "--settled", "--headless", "--seconds", "--window-size", "--demo", "--verbose", "--ad-fill-rate", "--ad-delay", "--ad-fail-load", "--ad-fail-show", "--ad-video-seconds", "--show-video", "--help" })
        {
            Assert.Contains(option, CommandLine.Help, StringComparison.Ordinal);
        }

        // A usage error prints the full help along with its messages, on the error writer.
        Assert.Contains(CommandLine.Help, err.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Zero is accepted as a value of its own, although the smallest other value is 0.01 seconds,
    /// as the message for -1 below states.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 30.0)]
    [InlineData(new[] { "--autosave", "5" }, 5.0)]
    [InlineData(new[] { "--autosave=0" }, 0.0)]
    public void AutosaveIsThirtySecondsUnlessSet(string[] args, double seconds) => Assert.Equal(seconds, CommandLine.Parse(args).AutosaveSeconds);

    [Theory]
    [InlineData("kitchen", "kitchen")]
    [InlineData(" Sell ", "sell")]
    [InlineData("--open=OVERVIEW", "overview")]
    public void OpenNamesAScreenInAnyCase(string given, string screen)
    {
        // A row that starts with two dashes is already a whole argument; any other is passed as
        // the value after --open. The value is trimmed and lowered, so " Sell " gives "sell".
        var args = given.StartsWith("--", StringComparison.Ordinal) ? new[] { given } : ["--open", given];
        Assert.Equal(screen, CommandLine.Parse(args).Open);
        Assert.Null(CommandLine.Parse([]).Open);
        Assert.Contains("offline ", CommandLine.Help, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null and empty differ: null means the option was not given, and an empty text means the
    /// player asked for no time service. Spaces around an address are trimmed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("", "--time-service", "")]
    [InlineData("http://10.0.0.5:8080/time", "--time-service", " http://10.0.0.5:8080/time ")]
    [InlineData("https://time.example/now", "--time-service=https://time.example/now")]
    public void TimeServiceGivesTheAddressOrNone(string? address, params string[] args) =>
        Assert.Equal(address, CommandLine.Parse(args).TimeService);

    /// <summary>
    /// Two leading dashes make an argument an option, so --data-dir followed by --headless lacks
    /// its value, while -1 after --after is read as a value and refused for its sign. Infinity is
    /// refused when the number is read; 1e308 is finite, so it passes that step and is refused by
    /// the range of LoadDelaySeconds, which the message then names. An empty --data-dir= counts as
    /// missing, unlike an empty --time-service.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fast'.", "--fast")]
    [InlineData("Unexpected argument 'play'.", "play")]
    [InlineData("--data-dir needs a folder.", "--data-dir")]
    [InlineData("--data-dir needs a folder.", "--data-dir", "--headless")]
    [InlineData("--screenshot needs a file name.", "--screenshot")]
    [InlineData("--after needs a positive number of seconds, such as 3 (got 'soon').", "--screenshot", "a.png", "--after", "soon")]
    [InlineData("--after needs a positive number of seconds, such as 3 (got '-1').", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("--seconds needs a positive number of seconds, such as 3 (got 'NaN').", "--headless", "--seconds", "NaN")]
    [InlineData("--seconds needs a positive number of seconds, such as 3 (got '0').", "--seconds", "0")]
    [InlineData("--after goes with --screenshot.", "--after", "3")]
    [InlineData("--settled goes with --screenshot.", "--settled")]
    [InlineData("--screenshot needs the window, so it cannot be used with --headless.", "--headless", "--screenshot", "a.png")]
    [InlineData("--window-size needs the window, so it cannot be used with --headless.", "--headless", "--window-size", "540x960")]
    [InlineData("--window-size needs a size such as 540x960 (got 'big').", "--window-size", "big")]
    [InlineData("--window-size needs a size such as 540x960 (got '10x10').", "--window-size", "10x10")]
    [InlineData("--headless takes no value.", "--headless=yes")]
    [InlineData("--data-dir is given more than once.", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("--demo replaces the saved game, so it needs --data-dir to name a folder of its own.", "--demo")]
    [InlineData("--ad-delay needs a number of zero or more, not 'slow'.", "--ad-delay", "slow")]
    [InlineData("--ad-fill-rate needs a number.", "--ad-fill-rate")]
    [InlineData("--open needs the name of a screen.", "--open")]
    [InlineData("--open has no screen called 'cellar'; it opens kitchen, elevator, restaurant, boost, inventory, managers, sell, overview, barrier, offline, settings, shop, income, statistics, saves, accessibility.", "--open", "cellar")]
    [InlineData("--time-service needs an http or https address such as http://127.0.0.1:5280/, or \"\" for none (got 'file:///etc/passwd').", "--time-service", "file:///etc/passwd")]
    [InlineData("--time-service needs an http or https address such as http://127.0.0.1:5280/, or \"\" for none (got 'localhost:5280').", "--time-service", "localhost:5280")]
    [InlineData("--time-service needs an address such as http://127.0.0.1:5280/, or \"\" for none.", "--time-service")]
    [InlineData("--ad-fill-rate 1.5: FillRate must be from 0 to 1.", "--ad-fill-rate", "1.5")]
    [InlineData("--autosave needs 0 or a number of seconds from 0.01 to 86400 (got '-1').", "--autosave", "-1")]
    [InlineData("--autosave needs 0 or a number of seconds from 0.01 to 86400 (got 'NaN').", "--autosave", "NaN")]
    [InlineData("--ad-fill-rate 5: FillRate must be from 0 to 1.", "--ad-fill-rate", "5")]
    [InlineData("--ad-delay 1e308: LoadDelaySeconds must be from 0 to 120.", "--ad-delay", "1e308")]
    [InlineData("--ad-video-seconds 0: VideoSeconds must be from 1 to 600.", "--ad-video-seconds", "0")]
    [InlineData("--ad-video-seconds needs a number of zero or more, not 'Infinity'.", "--ad-video-seconds", "Infinity")]
    [InlineData("--demo is given more than once.", "--demo", "--demo", "--data-dir", "d")]
    [InlineData("--demo takes no value, or 'barrier' to start at a barrier (got 'roof').", "--demo", "roof", "--data-dir", "d")]
    [InlineData("--verbose takes no value.", "--verbose=yes")]
    [InlineData("Unexpected argument 'b'.", "--data-dir", "a", "b")]
    [InlineData("--data-dir needs a folder.", "--data-dir=")]
    public void AnUnusableCommandLineSaysWhy(string message, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        // The whole message must match, so a second complaint about the same line would fail the
        // row.
        Assert.Equal(message, e.Message);
    }
}
