using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

public sealed class StandInSettingsTests
{
    [Fact]
    public void TheAdOptionsOfTheCommandLineApplyAndTheOthersAreLeftAlone()
    {
        var s = new MobileAdsSettings();
        s.ApplyArguments(["--data-dir", "/tmp/x", "--ad-fill-rate", "0.25", "--ad-delay", "3", "--ad-fail-load", "--ad-fail-show", "--ad-video-seconds", "8", "--show-video", "--screenshot", "a.png"]);
        Assert.Equal(0.25, s.FillRate);
        Assert.Equal(3, s.LoadDelaySeconds);
        Assert.True(s.FailLoads);
        Assert.True(s.FailShows);
        Assert.Equal(8, s.VideoSeconds);
        Assert.True(s.ShowFirstRewardedAd);
    }

    [Theory]
    [InlineData("--ad-fill-rate", "1.5")]
    [InlineData("--ad-fill-rate", "NaN")]
    [InlineData("--ad-fill-rate", "half")]
    [InlineData("--ad-delay", "-1")]
    [InlineData("--ad-delay", "1e9")]
    [InlineData("--ad-video-seconds", "0")]
    public void ABadOptionValueIsLoggedAndIgnored(string option, string value)
    {
        using var logs = Log.Capture();
        var s = new MobileAdsSettings();
        s.ApplyArguments([option, value]);
        Assert.Equal(1.0, s.FillRate);
        Assert.Equal(1.0, s.LoadDelaySeconds);
        Assert.Equal(5, s.VideoSeconds);
        Assert.Single(logs.Messages(LogLevel.Error), m => m.StartsWith("[MobileAds] " + option, StringComparison.Ordinal));
    }

    [Fact]
    public void AnOptionWithoutItsNumberAtTheEndIsLogged()
    {
        using var logs = Log.Capture();
        new MobileAdsSettings().ApplyArguments(["--ad-delay"]);
        Assert.Contains("[MobileAds] --ad-delay needs a number.", logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheSettingsFileAppliesItsGoodKeysAndNamesTheBadOnes()
    {
        using var logs = Log.Capture();
        var s = new MobileAdsSettings();
        s.ApplyJson("""{ "fillRate": 0.5, "loadDelaySeconds": "soon", "failShows": true, "currencyCode": "usd", "videoSeconds": 3, "closeAllowedAfterSeconds": 9, "extra": 1 }""");
        Assert.Equal(0.5, s.FillRate);
        Assert.Equal(1.0, s.LoadDelaySeconds);
        Assert.True(s.FailShows);
        Assert.Equal("USD", s.CurrencyCode);
        Assert.Equal(3, s.VideoSeconds);
        Assert.Equal(3, s.CloseAllowedAfterSeconds);
        var warnings = logs.Messages(LogLevel.Warning).ToList();
        Assert.Contains(warnings, m => m.Contains("\"loadDelaySeconds\"", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("\"currencyCode\"", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("\"extra\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ApplyCommandLineReadsTheFileOfTheDataFolderFirst()
    {
        var saved = net.Tallowfen.Platform.Services.Application.DataPath;
        var before = MobileAdsSettings.Current;
        var dir = Directory.CreateTempSubdirectory("ads-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, MobileAdsSettings.FileName), """{ "fillRate": 0.1, "loadDelaySeconds": 4 }""");
            net.Tallowfen.Platform.Services.Application.DataPath = dir;
            var s = MobileAdsSettings.ApplyCommandLine(["--ad-delay", "2"]);
            Assert.Same(s, MobileAdsSettings.Current);
            Assert.Equal(0.1, s.FillRate);
            Assert.Equal(2, s.LoadDelaySeconds);
        }
        finally
        {
            net.Tallowfen.Platform.Services.Application.DataPath = saved;
            MobileAdsSettings.Current = before;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ABrokenSettingsFileLeavesTheDefaults()
    {
        using var logs = Log.Capture();
        var s = new MobileAdsSettings();
        s.ApplyJson("{ fillRate: ");
        Assert.Equal(1.0, s.FillRate);
        Assert.Single(logs.Messages(LogLevel.Warning));
    }
}
