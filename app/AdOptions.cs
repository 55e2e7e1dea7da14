/*
 * Declares the ad options, adds them to a command and turns the parse result into AdOverrides.
 * AddTo must run on the command before it parses, and Read must be called on the same instance,
 * because values are looked up by these Option objects. Bad values are refused while parsing: the
 * converters throw UsageException, which CommandLine.Value turns into a parse error.
 */
using System.CommandLine;
using System.Globalization;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace net.Tallowfen.Copperpan.App;

/// <summary>The options of the stand-in ads service, read into <see cref="AdOverrides"/>.</summary>
internal sealed class AdOptions
{
    /// <summary>
    /// The setter passed here serves only to check the value; Read fetches the number itself from
    /// the parse result.
    /// </summary>
    private readonly Option<double> fillRate = Number(
        "--ad-fill-rate", "R", "stand-in ads: share of ad loads that fill, 0 to 1 (test ad units always fill)", static (s, v) => s.FillRate = v);

    private readonly Option<double> delay = Number(
        "--ad-delay", "SECONDS", "stand-in ads: how long an ad load takes", static (s, v) => s.LoadDelaySeconds = v);

    private readonly Option<bool> failLoad = CommandLine.Flag("--ad-fail-load", "stand-in ads: every ad load fails with a network error");

    private readonly Option<bool> failShow = CommandLine.Flag("--ad-fail-show", "stand-in ads: every ad fails to show");

    private readonly Option<double> videoSeconds = Number(
        "--ad-video-seconds", "S", "stand-in ads: length of a video ad's countdown", static (s, v) => s.VideoSeconds = v);

    private readonly Option<bool> showVideo = CommandLine.Flag("--show-video", "stand-in ads: show the first rewarded video as soon as it has loaded");

    /// <summary>
    /// Matching is exact, so "On" is refused. The text is kept as it is, and Read turns it into
    /// true or false.
    /// </summary>
    private readonly Option<string> banner = CommandLine.Value(
        "--ad-banner", "on|off", "show the test banner below the menu (default on)", "on or off", static text => text is "on" or "off"
            ? text
            : throw new UsageException($"--ad-banner needs on or off, not '{text}'."));

    private readonly Option<bool> showInterstitial = CommandLine.Flag("--show-interstitial", "show an interstitial ad as soon as one has loaded");

    private readonly Option<bool> showRewardedInterstitial = CommandLine.Flag(
        "--show-rewarded-interstitial", "show a rewarded interstitial as soon as one has loaded");

    private readonly Option<bool> appOpenAds = CommandLine.Flag(
        "--app-open-ads", "turn on the app-open ads: one at start and one when the game next comes back");

    public void AddTo(Command command)
    {
        command.Add(fillRate);
        command.Add(delay);
        command.Add(failLoad);
        command.Add(failShow);
        command.Add(videoSeconds);
        command.Add(showVideo);
        command.Add(banner);
        command.Add(showInterstitial);
        command.Add(showRewardedInterstitial);
        command.Add(appOpenAds);
    }

    /// <summary>
    /// GetValue gives 0 for a number that was not given, the same as for "--ad-fill-rate 0". The
    /// GetResult test tells them apart: null means the option is absent. Flags need no such test,
    /// as absent simply means false.
    /// </summary>
    public AdOverrides Read(ParseResult r) => new()
    {
        FillRate = r.GetResult(fillRate) is null ? null : r.GetValue(fillRate),
        LoadDelaySeconds = r.GetResult(delay) is null ? null : r.GetValue(delay),
        VideoSeconds = r.GetResult(videoSeconds) is null ? null : r.GetValue(videoSeconds),
        FailLoads = r.GetValue(failLoad),
        FailShows = r.GetValue(failShow),
        ShowFirstRewardedAd = r.GetValue(showVideo),
        Banner = r.GetResult(banner) is null ? null : r.GetValue(banner) == "on",
        ShowFirstInterstitial = r.GetValue(showInterstitial),
        ShowFirstRewardedInterstitial = r.GetValue(showRewardedInterstitial),
        AppOpenAds = r.GetValue(appOpenAds),
    };

    /// <summary>A number the settings accept: the settings' own range check runs on a scratch copy.</summary>
    private static Option<double> Number(string name, string helpName, string description, Action<MobileAdsSettings, double> set) =>
        CommandLine.Value(name, helpName, description, "a number", text =>
        {
            // The invariant culture makes "0.5" read alike on every machine. "NaN" and "Infinity"
            // parse as doubles, hence the finite test.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n) || n < 0)
            {
                throw new UsageException($"{name} needs a number of zero or more, not '{text}'.");
            }

            // Upper limits are left to the settings' setters, so they are not repeated here; the
            // scratch object is thrown away.
            try
            {
                set(new MobileAdsSettings(), n);
            }
            catch (ArgumentException e)
            {
                // .NET appends " (Parameter 'name')" to an ArgumentException's message; the split
                // keeps only the text before it.
                throw new UsageException($"{name} {text}: {e.Message.Split(" (Parameter", 2)[0]}");
            }

            return n;
        });
}
