/*
 * Plays through daily claims and rewarded videos by clicking in the booted game, then reads the
 * outcome from the database, the widgets, the sounds and the log. Two clocks are set apart on
 * purpose: the game's manual clock, which moves with the frames, and the time service's clock,
 * whose answer decides whether a new claim is due. Requests to the service take real time, so
 * tests that need the answer call WaitForTimeCheck before they assert. StartClaimed prepares a
 * game whose daily claim is already spent, which puts the video button in reach.
 */
using System.Diagnostics;
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Shop;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Copperpan.Headless.Tests;

/// <summary>
/// The shop's free diamonds on the real game scene: the daily claim judged by a time service
/// (the project's own, started here on a free port, or a raw socket answering badly), and the
/// rewarded videos with their cooldown.
/// </summary>
public sealed class FreeDiamondTests
{
    private const string ShopButton = "Canvas/Menu/Buttons/Shop";
    private const string MenuBadge = ShopButton + "/Badge";
    private const string TopBarBadge = "Canvas/TopBar/Diamond/Badge";
    private const string Warning = "NotificationCanvas/Notification/Warning";
    private const string WarningText = Warning + "/Card/Text";

    /// <summary>
    /// Spread into a new collection for each database, so a game that changes its own list cannot
    /// alter these steps for another test.
    /// </summary>
    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];
    /// <summary>
    /// Start time of both the game's clock and the service in the test of the returning claim, so
    /// the two agree until the service is moved.
    /// </summary>
    private static readonly DateTime Morning5March = new(2027, 3, 5, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new scene's object and not the
    /// disposed one's.
    /// </summary>
    private static GetFreeCoin Free => GetFreeCoin.Instance;

    private static int Bonus => GameHost.Configuration.freeCash.diamondBonus;

    private static int Limit => GameHost.Configuration.freeCash.watchAdLimited;

    private static int Cooldown => GameHost.Configuration.freeCash.cooldownPerAds;

    [Fact]
    public void ANewGameShowsTheClaimAtOnceAndClaimingPaysAndBringsTheVideoButton()
    {
        // Not a using declaration, because Restart disposes this host and returns another that has
        // to take its place in the variable; the finally block then disposes whichever host is
        // current.
        var game = GameHost.Start(db => db.tutorialCompleted = [.. AllSteps]);
        try
        {
            // No time service at all: the new game's claim does not wait for one.
            Assert.True(Free.freeCashButton!.ActiveSelf);
            Assert.False(Free.watchAdsButton!.ActiveSelf);
            Assert.True(HeadlessFind(MenuBadge).ActiveSelf);
            Assert.True(HeadlessFind(TopBarBadge).ActiveSelf);
            OpenShop(game);
            Assert.Equal(GetFreeCoin.ClaimReadyText, Free.dailyStatus!.Text);
            var before = game.Database.diamond;
            // Forgets the sounds made by opening the shop, so that the claim's own sound is the
            // only one in the list checked below.
            game.Host.Audio.Clear();

            game.Click(ShopViews.ClaimPath);

            Assert.Equal(before + Bonus, game.Database.diamond);
            Assert.Equal((before + Bonus).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Game.shopScreenDiamond!.Text);
            Assert.False(game.Database.freeCashData.free);
            Assert.Equal(GameUtilities.DateTime.Stamp(game.Clock.Now), game.Database.freeCashData.lastTimeGetFree);
            Assert.False(Free.freeCashButton.ActiveSelf);
            Assert.True(Free.watchAdsButton.ActiveSelf);
            Assert.True(Free.watchAdsLabel!.ActiveSelf);
            Assert.False(HeadlessFind(MenuBadge).ActiveSelf);
            Assert.False(HeadlessFind(TopBarBadge).ActiveSelf);
            Assert.All(Free.notification, badge => Assert.False(badge.ActiveSelf));
            Assert.Equal($"Received <color=#00FFDFFF>{Bonus}</color> diamonds", Notification.Instance!.warning!.Text);
            Assert.Equal(["Rewarded"], game.Host.Audio.Played);
            // Without a time service the next claim cannot be dated, so the status says that
            // instead of counting down.
            Assert.Equal(GetFreeCoin.CannotCheckText, Free.dailyStatus.Text);

            game = game.Restart();
            Assert.False(game.Database.freeCashData.free);
            Assert.False(Free.freeCashButton!.ActiveSelf);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void AClaimOn5MarchComesBackOn6MarchButNotOn5MarchOfTheNextYear()
    {
        using var service = TimeServiceRunner.Start(Morning5March);
        using var game = GameHost.Start(db => db.tutorialCompleted = [.. AllSteps], new GameHostOptions { StartUtc = Morning5March, TimeService = service.Url });
        WaitForTimeCheck(game);
        Assert.Equal(GetFreeCoin.DateCheck.Known, Free.LastDateCheck);
        OpenShop(game);
        game.Click(ShopViews.ClaimPath);
        Close(game);

        // Ten in the morning: fourteen hours to midnight.
        Assert.Equal(string.Format(GetFreeCoin.NextClaimText, "14h"), Free.dailyStatus!.Text);
        // Sixty-one seconds bring the clock to about 10:01:01. That leaves 13:58:59 until
        // midnight, of which the text shows the hours and minutes.
        game.RunSeconds(61);
        Assert.Equal(string.Format(GetFreeCoin.NextClaimText, "13h58m"), Free.dailyStatus.Text);

        service.Time.Now = new DateTimeOffset(Morning5March.AddYears(1));
        CheckAgain(game);
        Assert.False(game.Database.freeCashData.free);
        Assert.False(Free.freeCashButton!.ActiveSelf);
        Assert.False(HeadlessFind(MenuBadge).ActiveSelf);

        // Only the service moves to 6 March; the game's own clock still reads 5 March. The claim
        // coming back therefore shows that the service's date decides.
        service.Time.Now = new DateTimeOffset(Morning5March.AddDays(1));
        CheckAgain(game);
        Assert.True(game.Database.freeCashData.free);
        Assert.True(Free.freeCashButton.ActiveSelf);
        Assert.False(Free.watchAdsButton!.ActiveSelf);
        Assert.True(HeadlessFind(MenuBadge).ActiveSelf);
        Assert.True(HeadlessFind(ShopViews.TabsPath + "/Free/Badge").ActiveSelf);
        Assert.Equal(GetFreeCoin.ClaimReadyText, Free.dailyStatus.Text);
        // One request at the start and one for each of the two later checks; more are allowed.
        Assert.True(service.Requests >= 3);
    }

    [Fact]
    public void TheDayTurningWhileTheGameIsOpenAsksTheTimeServiceAgain()
    {
        var lateEvening = new DateTime(2027, 3, 5, 23, 59, 50, DateTimeKind.Utc);
        using var service = TimeServiceRunner.Start(lateEvening);
        using var game = GameHost.Start(db =>
        {
            db.tutorialCompleted = [.. AllSteps];
            db.freeCashData.free = false;
            // The last claim is on the same day as the late evening start, so nothing is due until
            // midnight, ten seconds away.
            db.freeCashData.lastTimeGetFree = GameUtilities.DateTime.Stamp(new DateTime(2027, 3, 5, 8, 0, 0, DateTimeKind.Local));
        }, new GameHostOptions { StartUtc = lateEvening, TimeService = service.Url });
        WaitForTimeCheck(game);
        Assert.False(game.Database.freeCashData.free);
        Assert.Equal(string.Format(GetFreeCoin.NextClaimText, "10s"), Free.dailyStatus!.Text);

        // Both clocks go from 23:59:50 to 00:00:05 of the next day, the service first. The game
        // asks when its own clock passes midnight, and a service still on the old day would answer
        // that no claim is due.
        service.Time.Now = new DateTimeOffset(lateEvening.AddSeconds(15));
        game.Clock.AdvanceSeconds(15);
        // This frame lets the game notice the new day and send its request. Without it
        // WaitForTimeCheck could find no request running and return at once.
        game.Step();
        WaitForTimeCheck(game);

        Assert.True(game.Database.freeCashData.free);
        Assert.True(Free.freeCashButton!.ActiveSelf);
    }

    [Fact]
    public void TheThirdVideoStartsTheCooldownAndAFourthSaysThereAreNoDiamonds()
    {
        using var game = StartClaimed();
        OpenShop(game);
        var before = game.Database.diamond;

        for (var i = 1; i <= Limit; i++)
        {
            WatchVideo(game);
            Assert.Equal(before + (i * Bonus), game.Database.diamond);
            Assert.Equal(i, game.Database.freeCashData.watchAds);
            // Puts away the reward's notification, if it is open, before the next click in the
            // shop.
            Close(game);
        }

        Assert.Equal(GameUtilities.DateTime.Stamp(game.Clock.Now), game.Database.freeCashData.lastTimeWatchAd);
        Assert.False(Free.watchAdsLabel!.ActiveSelf);
        Assert.True(Free.watchAdsRemaining!.SceneObject.ActiveSelf);
        Assert.True(Free.cooldown);
        Assert.Equal(GameUtilities.DateTime.Convert(Cooldown - 1), Free.watchAdsRemaining.Text);

        // With a video ready to play, the refusal below can only come from the cooldown and not
        // from a missing ad.
        WaitForLoadedVideo(game);
        game.Host.Audio.Clear();
        game.Click(ShopViews.WatchPath);

        Assert.False(MobileAdsSimulator.IsVideoShowing);
        Assert.Equal(GetFreeCoin.NoDiamondsMessage, Notification.Instance!.warning!.Text);
        Assert.Equal(["Notification"], game.Host.Audio.Played);
        Assert.Equal(before + (Limit * Bonus), game.Database.diamond);
    }

    [Fact]
    public void TheCountdownEndingBringsTheCaptionBackAndStartsTheCountAgain()
    {
        // The saved count is at the limit and the last video lies Cooldown - 5 seconds back, so
        // the game boots into a cooldown with five seconds left. No time service is given, so the
        // six seconds run below end it by the game's clock alone.
        using var game = StartClaimed(db =>
        {
            db.freeCashData.watchAds = Limit;
            db.freeCashData.lastTimeWatchAd = GameUtilities.DateTime.Stamp(GameHost.DefaultStart.AddSeconds(-(Cooldown - 5)));
        });
        Assert.True(Free.cooldown);
        Assert.Equal("5s", Free.watchAdsRemaining!.Text);

        game.RunSeconds(6);

        Assert.False(Free.cooldown);
        Assert.Equal(0, game.Database.freeCashData.watchAds);
        Assert.True(Free.watchAdsLabel!.ActiveSelf);
        Assert.False(Free.watchAdsRemaining.SceneObject.ActiveSelf);
        Assert.Equal($"{Limit} of {Limit} videos left", Free.videosLeft!.Text);
    }

    [Fact]
    public void ReturningFromTheBackgroundResumesTheCountdownFromTheSavedStamp()
    {
        // A time service that never answers: the countdown does not wait for it.
        using var stalled = new RawHttpServer((_, token) => Task.Delay(Timeout.Infinite, token));
        using var game = StartClaimed(db =>
        {
            db.freeCashData.watchAds = Limit;
            db.freeCashData.lastTimeWatchAd = GameUtilities.DateTime.Stamp(GameHost.DefaultStart.AddSeconds(-100));
        }, stalled.Url);
        game.RunSeconds(10);
        // The last video was 100 seconds before the start and ten more have run. The second
        // allowed either way below absorbs the odd frame and rounding.
        var counted = Cooldown - 110;
        Assert.InRange(Remaining(), counted - 1, counted + 1);

        game.Pause();
        Assert.False(Free.cooldown);
        // Moves the wall clock without running a frame, as time passes for a game in the
        // background. The configured cooldown must be longer than the 3110 seconds reached here,
        // or it would have ended before the checks.
        game.Clock.AdvanceSeconds(3000);
        game.Resume();
        game.Step(2);

        // 3110 seconds since the last video, not the 110 the countdown had run before it stopped,
        // and without waiting for the time service.
        Assert.True(Free.IsCheckingTime);
        Assert.True(Free.cooldown);
        Assert.InRange(Remaining(), Cooldown - 3112, Cooldown - 3109);
        Assert.Equal(Limit, game.Database.freeCashData.watchAds);
    }

    [Fact]
    public void WithTheServiceUnreachableTheDailyClaimStaysAwayButTheCooldownStillEnds()
    {
        // Starting a server and disposing it at once yields a well-formed address at which nothing
        // listens any more, so the request fails to connect.
        var unreachable = RawHttpServer.Replying("200 OK", "unused");
        var address = unreachable.Url;
        unreachable.Dispose();
        using var game = StartClaimed(db =>
        {
            // Three days have passed by the game's own clock, so a claim would be due if that
            // clock were believed. Only an answer from the service may open it.
            db.freeCashData.lastTimeGetFree = GameUtilities.DateTime.Stamp(GameHost.DefaultStart.AddDays(-3));
            db.freeCashData.watchAds = Limit;
            db.freeCashData.lastTimeWatchAd = GameUtilities.DateTime.Stamp(GameHost.DefaultStart.AddSeconds(-(Cooldown - 3)));
        }, address);
        WaitForTimeCheck(game);

        Assert.Equal(GetFreeCoin.DateCheck.Failed, Free.LastDateCheck);
        Assert.False(game.Database.freeCashData.free);
        Assert.False(Free.freeCashButton!.ActiveSelf);
        Assert.Equal(GetFreeCoin.CannotCheckText, Free.dailyStatus!.Text);
        var warning = Assert.Single(game.Logs.Messages(LogLevel.Warning), m => m.Contains("[GetFreeCoin]", StringComparison.Ordinal));
        Assert.Contains(address, warning, StringComparison.Ordinal);

        // The cooldown had three seconds left at the start, so five more seconds carry it past its
        // end although the service never answered.
        game.RunSeconds(5);
        Assert.Equal(0, game.Database.freeCashData.watchAds);
        Assert.True(Free.watchAdsLabel!.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheTimeServiceEndsACooldownThatTheDeviceClockStillCounts()
    {
        // The two clocks disagree about the same video, watched 60 seconds before the game's
        // start. The game counts 60 seconds since then, well inside the cooldown, while the
        // service counts Cooldown + 120, which is past it.
        using var service = TimeServiceRunner.Start(GameHost.DefaultStart.AddSeconds(Cooldown + 60));
        using var game = StartClaimed(db =>
        {
            db.freeCashData.watchAds = Limit;
            db.freeCashData.lastTimeWatchAd = GameUtilities.DateTime.Stamp(GameHost.DefaultStart.AddSeconds(-60));
        }, service.Url);
        Assert.True(Free.cooldown);

        WaitForTimeCheck(game);

        Assert.Equal(0, game.Database.freeCashData.watchAds);
        Assert.False(Free.cooldown);
        Assert.True(Free.watchAdsLabel!.ActiveSelf);

        // The stopped countdown does not come back later to undo a video watched since.
        OpenShop(game);
        WatchVideo(game);
        game.RunSeconds(5);
        Assert.Equal(1, game.Database.freeCashData.watchAds);
    }

    /// <summary>Every answer a time service should not give, each from a real loopback server.</summary>
    public static TheoryData<string> HostileAnswers => ["NaN", "Infinity", "1e400", "-5", "", "631152000", "1 MB", "endless body", "stall", "500", "redirect to file", "redirect to ftp"];

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void AHostileTimeServiceAnswerIsAFailedRequestThatClaimsNothing(string answer)
    {
        using var server = Hostile(answer);
        // The last claim was a day ago, so accepting any believable later time would open a new
        // one. That makes the closed claim below a sign that the answer was refused.
        using var game = StartClaimed(db => db.freeCashData.lastTimeGetFree = GameUtilities.DateTime.Stamp(GameHost.DefaultStart.AddDays(-1)), server.Url);
        var diamonds = game.Database.diamond;

        var frames = WaitForTimeCheck(game);

        Assert.True(server.Requests >= 1, "the game did not ask");
        if (answer == "stall")
        {
            // The frames went on while the request waited out its time limit.
            Assert.True(frames > 50, $"only {frames} frames ran while the request waited");
        }

        Assert.Equal(GetFreeCoin.DateCheck.Failed, Free.LastDateCheck);
        Assert.False(game.Database.freeCashData.free);
        Assert.False(Free.freeCashButton!.ActiveSelf);
        Assert.Equal(diamonds, game.Database.diamond);
        var line = Assert.Single(game.Logs.Messages(LogLevel.Warning), m => m.Contains("[GetFreeCoin]", StringComparison.Ordinal));
        // The warning has to stay a single short line whatever the server sent, so that even a
        // body of a megabyte cannot fill or split the log.
        Assert.DoesNotContain('\n', line);
        Assert.True(line.Length < 300, line);
        // Runs on for a while to show that no late effect of the failed request raises an error or
        // pays diamonds.
        game.RunSeconds(3);
        Assert.Empty(game.Errors);
        Assert.Equal(diamonds, game.Database.diamond);
    }

    [Fact]
    public void TheGameAsksTheProjectsTimeServiceByDefault()
    {
        // The override is static and GameHost sets it as well, so the former value is put back
        // even when the assertion fails.
        var previous = TimeServiceSettings.AddressOverride;
        try
        {
            // Null selects the default address, unlike the empty string, with which GameHost turns
            // the time service off.
            TimeServiceSettings.AddressOverride = null;
            Assert.Equal(net.Tallowfen.Copperpan.TimeService.TimeServiceApp.DefaultUrl + "/", TimeServiceSettings.Address);
        }
        finally
        {
            TimeServiceSettings.AddressOverride = previous;
        }
    }

    /// <summary>
    /// Surrounding white space and a fraction are accepted; a sign, an exponent, a hexadecimal
    /// prefix, a bare trailing point or a second number is not. The full-width digits are there
    /// because char.IsDigit would accept them. At the limits, 1577836800, the first second of 2020,
    /// passes and one second less fails, while 7258118400, the first second of 2200, is already too
    /// late.
    /// </summary>
    [Theory]
    [InlineData("1798140574", true)]
    [InlineData(" 1798140574.25\r\n", true)]
    [InlineData("1577836800", true)]
    [InlineData("1577836799", false)]
    [InlineData("7258118400", false)]
    [InlineData("+1798140574", false)]
    [InlineData("1798140574.", false)]
    [InlineData("1.798e9", false)]
    [InlineData("0x6B2D5A1E", false)]
    [InlineData("1798140574 1", false)]
    [InlineData("１７９８１４０５７４", false)]
    public void OnlyAPlainDecimalTimeBetween2020And2200IsATime(string body, bool accepted)
    {
        Assert.Equal(accepted, NetworkTime.TryParse(body, out var utc));
        if (accepted)
        {
            Assert.InRange(utc, NetworkTime.Earliest, NetworkTime.Latest);
        }
    }

    /// <summary>
    /// Names listed here get a special server; any other string is itself sent as the body of a
    /// normal reply. The error and redirect replies carry a believable time on purpose, so a client
    /// that read the body without judging the status would be caught.
    /// </summary>
    private static RawHttpServer Hostile(string answer) => answer switch
    {
        "1 MB" => RawHttpServer.Replying("200 OK", new string('7', 1 << 20)),
        "endless body" => new RawHttpServer(async (stream, token) =>
        {
            // The header gives no content length, so the client can tell the end of the body only
            // by the connection closing.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
            var digits = "1798140574"u8.ToArray();
            // Never ends by itself: the loop stops when a write throws, because the token was
            // cancelled or the client has gone.
            while (true)
            {
                await stream.WriteAsync(digits, token);
            }
        }),
        "stall" => new RawHttpServer((_, token) => Task.Delay(Timeout.Infinite, token)),
        "500" => RawHttpServer.Replying("500 Internal Server Error", "1798140574"),
        "redirect to file" => RawHttpServer.Replying("302 Found", "1798140574", "Location: file:///etc/hostname"),
        "redirect to ftp" => RawHttpServer.Replying("301 Moved Permanently", "1798140574", "Location: ftp://127.0.0.1/time"),
        _ => RawHttpServer.Replying("200 OK", answer),
    };

    /// <summary>
    /// The claim is stamped with the default start, so it counts as taken today. The prepare action
    /// runs last and can replace any of these values, as tests do that need an older claim or a
    /// running cooldown. An empty address means no time service.
    /// </summary>
    private static GameHost StartClaimed(Action<net.Tallowfen.Copperpan.Data.Database>? prepare = null, string timeService = "") =>
        GameHost.Start(
            db =>
            {
                db.tutorialCompleted = [.. AllSteps];
                db.freeCashData.free = false;
                db.freeCashData.lastTimeGetFree = GameUtilities.DateTime.Stamp(GameHost.DefaultStart);
                prepare?.Invoke(db);
            },
            new GameHostOptions { TimeService = timeService });

    private static void OpenShop(GameHost game)
    {
        game.Click(ShopButton);
        Assert.True(ShopManager.Instance.IsShowing);
    }

    /// <summary>
    /// Does nothing when no notification is open, so callers need not know whether the last step
    /// raised one.
    /// </summary>
    private static void Close(GameHost game)
    {
        if (HeadlessFind(Warning).ActiveSelf)
        {
            game.Click(Warning + "/Card/Close");
        }
    }

    /// <summary>
    /// Going to the background and back makes the game ask the service again. The wait relies on
    /// that request being under way when Resume returns, since it ends at once if none is running.
    /// </summary>
    private static void CheckAgain(GameHost game)
    {
        game.Pause();
        game.Resume();
        WaitForTimeCheck(game);
    }

    /// <summary>Runs frames until the time request has finished, by the real clock (a stalled server takes the request's whole time limit); returns how many.</summary>
    private static int WaitForTimeCheck(GameHost game)
    {
        // A real stopwatch, because the game's clock moves with the frames and says nothing about
        // how long the server takes.
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (Free.IsCheckingTime)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the time request never finished");
            game.Step();
            frames++;
            // Gives the server real time to answer; without the pause the loop would race through
            // simulated frames. It also bounds the count, as fifty frames take at least a tenth of
            // a second.
            Thread.Sleep(2);
        }

        return frames;
    }

    /// <summary>
    /// The limit is ten seconds of game time, ample for the one-second load delay that GameHost
    /// sets.
    /// </summary>
    private static void WaitForLoadedVideo(GameHost game) =>
        Assert.True(game.RunUntil(() => AdManager.Instance.GetProvider(AdFormat.Rewarded) is { HasLoadedAd: true }, 10), "no video loaded");

    /// <summary>
    /// Watches one video from loading to payment and fails at the step that goes wrong. The
    /// notification of the reward is left for the caller to close.
    /// </summary>
    private static void WatchVideo(GameHost game)
    {
        WaitForLoadedVideo(game);
        var diamonds = game.Database.diamond;
        game.Click(ShopViews.WatchPath);
        Assert.True(MobileAdsSimulator.IsVideoShowing, "no video opened");
        MobileAdsSimulator.CompleteShownAd();
        // The reward arrives through the ads SDK's reports, not within the call above, so frames
        // run until the balance has risen over the amount noted before the click.
        Assert.True(game.RunUntil(() => game.Database.diamond > diamonds, 5), "the video paid nothing");
    }

    private static int Remaining() => Free.CooldownRemaining;

    private static SceneObject HeadlessFind(string path) => net.Tallowfen.Platform.Hosting.HeadlessHost.Find(path);
}
