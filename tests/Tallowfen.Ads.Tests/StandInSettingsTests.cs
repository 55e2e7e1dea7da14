/*
 * Checks how the simulated SDK's settings are built up: defaults first, then the JSON file in the
 * data folder, then overrides, with the later source winning. Bad file input is logged as a
 * warning and leaves the remaining settings usable, whereas an override out of range throws. The
 * current settings and the data path are static, so the test that replaces them puts both back.
 */
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

public sealed class StandInSettingsTests
{
    [Fact]
    public void OverridesApplyWhatTheyNameAndTheSettingsRefuseAValueOutOfRange()
    {
        // The overrides below do not name VideoSeconds, so its 9 has to survive them.
        var s = new MobileAdsSettings { VideoSeconds = 9 };
        new AdOverrides { FillRate = 0.25, LoadDelaySeconds = 3, FailLoads = true, FailShows = true, ShowFirstRewardedAd = true }.ApplyTo(s);
        Assert.Equal((0.25, 3.0, 9.0, true, true, true), (s.FillRate, s.LoadDelaySeconds, s.VideoSeconds, s.FailLoads, s.FailShows, s.ShowFirstRewardedAd));

        // One value too high for each of the first two settings, and a video length of zero, which
        // is refused as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdOverrides { FillRate = 1.5 }.ApplyTo(new MobileAdsSettings()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdOverrides { LoadDelaySeconds = 1e9 }.ApplyTo(new MobileAdsSettings()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdOverrides { VideoSeconds = 0 }.ApplyTo(new MobileAdsSettings()));
    }

    [Fact]
    public void TheSettingsFileAppliesItsGoodKeysAndNamesTheBadOnes()
    {
        using var logs = Log.Capture();
        var s = new MobileAdsSettings();
        // Mixes good and bad entries. "soon" has the wrong type, so the delay keeps its default of
        // 1.0. The close delay of 9 is cut to 3, the length of the video. "FillRate" in the wrong
        // case does not replace the 0.5 read earlier.
        s.ApplyJson("""{ "fillRate": 0.5, "loadDelaySeconds": "soon", "failShows": true, "currencyCode": "usd", "videoSeconds": 3, "closeAllowedAfterSeconds": 9, "extra": 1, "showFirstRewardedAd": true, "FillRate": 0.1 }""");
        Assert.Equal(0.5, s.FillRate);
        Assert.Equal(1.0, s.LoadDelaySeconds);
        Assert.True(s.FailShows);
        Assert.Equal("USD", s.CurrencyCode);
        Assert.Equal(3, s.VideoSeconds);
        Assert.Equal(3, s.CloseAllowedAfterSeconds);

        // The switches for screenshots are command-line options only, and keys are case-sensitive.
        Assert.False(s.ShowFirstRewardedAd);
        var warnings = logs.Messages(LogLevel.Warning).ToList();
        // The quotation marks are part of the match, so a warning has to name the key exactly as
        // the file spells it.
        Assert.Contains(warnings, m => m.Contains("\"loadDelaySeconds\"", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("\"currencyCode\"", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("\"extra\"", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("\"showFirstRewardedAd\"", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("\"FillRate\"", StringComparison.Ordinal));
    }

    [Fact]
    public void OverridesApplyOverTheFileOfTheDataFolder()
    {
        var saved = net.Tallowfen.Platform.Services.Application.DataPath;
        var before = MobileAdsSettings.Current;
        var dir = Directory.CreateTempSubdirectory("ads-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, MobileAdsSettings.FileName), """{ "fillRate": 0.1, "loadDelaySeconds": 4 }""");
            net.Tallowfen.Platform.Services.Application.DataPath = dir;
            // Only the delay is overridden: 2 replaces the file's 4, while the fill rate of 0.1
            // still comes from the file.
            var s = MobileAdsSettings.ApplyOverrides(new AdOverrides { LoadDelaySeconds = 2 });
            Assert.Same(s, MobileAdsSettings.Current);
            Assert.Equal(0.1, s.FillRate);
            Assert.Equal(2, s.LoadDelaySeconds);
        }
        finally
        {
            net.Tallowfen.Platform.Services.Application.DataPath = saved;
            // Later tests would otherwise run with this test's settings and a data folder that has
            // been deleted.
            MobileAdsSettings.Current = before;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ABrokenSettingsFileLeavesTheDefaults()
    {
        using var logs = Log.Capture();
        var s = new MobileAdsSettings();
        // Text that cannot be parsed gives one warning and no exception.
        s.ApplyJson("{ fillRate: ");
        Assert.Equal(1.0, s.FillRate);
        Assert.Single(logs.Messages(LogLevel.Warning));
    }
}
