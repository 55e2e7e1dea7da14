using System.Collections;
using System.Globalization;
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Shop;

/// <summary>
/// The shop's free-diamond corner: one claim per calendar day, judged by the time service's
/// date, and rewarded videos up to <c>watchAdLimited</c>, after which a cooldown of
/// <c>cooldownPerAds</c> seconds runs before the count starts again. It asks the time service
/// when it starts and whenever the game returns from the background, shows either the claim
/// button or the video button, and lights the badges while the claim waits.
/// </summary>
public sealed class GetFreeCoin : Singleton<GetFreeCoin>
{
    public const string ReceivedMessage = "Received <color=#00FFDFFF>{0}</color> diamonds";
    public const string NoDiamondsMessage = "No Diamonds Available";

    public const string ClaimReadyText = "Your daily diamonds are ready!";
    public const string CheckingText = "Checking the date…";
    public const string CannotCheckText = "Can't check the date: the daily diamonds come back once the time service answers.";
    public const string NextClaimText = "Claimed today. Next free diamonds in {0}";

    /// <summary>The cooldown countdown; shown only while the video limit is reached.</summary>
    public Label? watchAdsRemaining;

    /// <summary>The video button's caption while videos are available.</summary>
    public SceneObject? watchAdsLabel;
    public SceneObject? freeCashButton;
    public SceneObject? watchAdsButton;

    /// <summary>Attention badges elsewhere in the interface, shown exactly while the daily claim waits.</summary>
    public SceneObject[] notification = [];

    /// <summary>The state of the daily claim in words: ready, claimed with the time to the next day, or the date unknown.</summary>
    public Label? dailyStatus;

    /// <summary>What a claim or a video pays.</summary>
    public Label? bonusLabel;

    /// <summary>How many videos are left before the cooldown.</summary>
    public Label? videosLeft;

    public bool cooldown;
    public DateTime currentTime;

    private RoutineHandle cooldownRoutine;
    private FreeCoinData? freeCoinData;
    private InitIterator? timeRequest;
    private RoutineHandle timeRoutine;
    private DateCheck dateCheck = DateCheck.Unknown;

    // The device clock when currentTime was received, to count on from it.
    private DateTime checkedAt;
    private int shownSecondsToNextDay = -1;

    /// <summary>What the last time request found out about the date.</summary>
    public enum DateCheck
    {
        /// <summary>No answer yet.</summary>
        Unknown = 0,

        /// <summary>The time service gave the date.</summary>
        Known = 1,

        /// <summary>The time service could not be reached or gave no usable time.</summary>
        Failed = 2,
    }

    public DateCheck LastDateCheck => dateCheck;

    public bool IsCheckingTime => timeRoutine.IsRunning;

    /// <summary>Seconds the video cooldown last showed.</summary>
    public int CooldownRemaining { get; private set; }

    /// <summary>The saved record (the database's own).</summary>
    public FreeCoinData Record => freeCoinData ??= DataManager.Instance.Database.freeCashData;

    private static Configuration.FreeCash Settings => GameProcess.Instance.Configuration.freeCash;

    protected override void Start()
    {
        freeCoinData = DataManager.Instance.Database.freeCashData;

        // A saved count beyond the limit would never equal it again and keep the videos paying.
        freeCoinData.watchAds = Math.Clamp(freeCoinData.watchAds, 0, Settings.watchAdLimited);
        if (bonusLabel is not null)
        {
            bonusLabel.Text = string.Concat("+", Settings.diamondBonus.ToString(CultureInfo.InvariantCulture));
        }

        // The saved record decides what shows until the time service has answered.
        FreeCashValidate();
        StartTimeRequest();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            if (cooldown)
            {
                // It restarts from the saved stamp on return, so the time away counts.
                cooldown = false;
                StopRoutine(cooldownRoutine);
            }

            return;
        }

        if (freeCoinData is not null)
        {
            // The countdown goes on from the stamp at once, not only when the time service answers.
            FreeCashValidate();
            StartTimeRequest();
        }
    }

    protected override void Update()
    {
        if (freeCoinData is null || freeCoinData.free || dateCheck != DateCheck.Known)
        {
            return;
        }

        var left = SecondsToNextDay();
        if (left <= 0 && !timeRoutine.IsRunning)
        {
            // The day has turned while the game was open: ask the time service again.
            StartTimeRequest();
            return;
        }

        // The text is made only while it can be seen; the first frame the shop shows it catches up.
        if (left != shownSecondsToNextDay && dailyStatus is { SceneObject.ActiveInHierarchy: true })
        {
            ShowDailyStatus();
        }
    }

    /// <summary>The daily-claim button.</summary>
    public void GetFreeCash()
    {
        var record = Record;
        if (!record.free)
        {
            // A second tap before the button has gone.
            return;
        }

        record.free = false;
        record.lastTimeGetFree = GameUtilities.DateTime.Stamp();
        Pay();
        FreeCashValidate();
    }

    /// <summary>The video button.</summary>
    public void WatchAdsFreeCash()
    {
        var limited = Record.watchAds >= Settings.watchAdLimited;
        if (limited && AdManager.Instance.GetProvider(AdFormat.Rewarded) is { HasLoadedAd: true })
        {
            Notification.Instance.Warning(NoDiamondsMessage);
            SoundManager.Instance.Play("Notification");
            return;
        }

        // Without a loaded video this tells the player so and asks for one.
        RewardedVideo.Show(VideoRewarded);
    }

    /// <summary>Shows the buttons, the caption or countdown and the badges from the saved record; starts the countdown when the limit is reached.</summary>
    public void FreeCashValidate()
    {
        var record = Record;
        var free = record.free;
        freeCashButton?.SetActive(free);
        watchAdsButton?.SetActive(!free);
        foreach (var badge in notification)
        {
            badge?.SetActive(free);
        }

        var limit = Settings.watchAdLimited;
        var limited = record.watchAds == limit;
        watchAdsLabel?.SetActive(!limited);
        watchAdsRemaining?.SceneObject.SetActive(limited);
        if (videosLeft is not null)
        {
            videosLeft.SceneObject.SetActive(!free);
            videosLeft.Text = limited
                ? "Next videos after the countdown"
                : string.Format(CultureInfo.InvariantCulture, "{0} of {1} videos left", limit - record.watchAds, limit);
        }

        ShowDailyStatus();
        if (!limited && cooldown)
        {
            // The network time has ended the cooldown first; the countdown must not reset the
            // count again when it runs out later.
            cooldown = false;
            StopRoutine(cooldownRoutine);
        }
        else if (limited && !cooldown)
        {
            var last = ReadStamp(record.lastTimeWatchAd);
            cooldownRoutine = StartRoutine(new CooldownIterator(last, Settings.cooldownPerAds, UpdateCooldown, UpdateCooldownTimer));
        }
    }

    /// <summary>The time service's answer: the date for the daily claim, and a cooldown the network time says is over.</summary>
    public void UpdateAdTiming(string text)
    {
        if (!NetworkTime.TryParse(text, out var utc))
        {
            dateCheck = DateCheck.Failed;
            Log.Warning(string.Concat("[GetFreeCoin] The time service answered ", NetworkTime.Excerpt(text),
                ", which is not a time; the daily diamonds are not checked."));
            return;
        }

        currentTime = DateTime.SpecifyKind(utc + LocalOffset(), DateTimeKind.Local);
        checkedAt = Clock.Now;
        dateCheck = DateCheck.Known;
        var record = Record;

        // Only the day and the month are compared, not the year.
        if (!record.free && (!GameUtilities.DateTime.TryParse(record.lastTimeGetFree, out var last)
            || last.Day != currentTime.Day || last.Month != currentTime.Month))
        {
            record.free = true;
        }

        if (record.watchAds == Settings.watchAdLimited
            && (currentTime - ReadStamp(record.lastTimeWatchAd)).TotalSeconds >= Settings.cooldownPerAds)
        {
            record.watchAds = 0;
        }
    }

    /// <summary>The countdown routine's report that it started (true) or ended (false).</summary>
    public void UpdateCooldown(bool running)
    {
        cooldown = running;
        if (running)
        {
            return;
        }

        watchAdsLabel?.SetActive(true);
        watchAdsRemaining?.SceneObject.SetActive(false);
        Record.watchAds = 0;
        if (videosLeft is not null)
        {
            videosLeft.Text = string.Format(CultureInfo.InvariantCulture, "{0} of {1} videos left", Settings.watchAdLimited, Settings.watchAdLimited);
        }
    }

    public void UpdateCooldownTimer(int seconds)
    {
        CooldownRemaining = seconds;
        LabelText.Duration(watchAdsRemaining, seconds);
    }

    private void VideoRewarded()
    {
        if (IsDestroyed)
        {
            return;
        }

        var record = Record;
        var limit = Settings.watchAdLimited;
        if (record.watchAds >= limit)
        {
            return;
        }

        record.watchAds += 1;
        if (record.watchAds == limit)
        {
            record.lastTimeWatchAd = GameUtilities.DateTime.Stamp();
        }

        Pay();
        FreeCashValidate();
    }

    private static void Pay()
    {
        var bonus = Settings.diamondBonus;
        GameManager.Instance.SetDiamond(bonus);
        Notification.Instance.Warning(string.Format(CultureInfo.InvariantCulture, ReceivedMessage, bonus));
        SoundManager.Instance.Play("Rewarded");
    }

    private void StartTimeRequest()
    {
        if (timeRequest is not null)
        {
            timeRequest.Dispose();
            StopRoutine(timeRoutine);
        }

        if (dateCheck != DateCheck.Known)
        {
            dateCheck = DateCheck.Unknown;
        }

        timeRequest = new InitIterator(TimeServiceSettings.Address, UpdateAdTiming, RequestFailed, FreeCashValidate);
        timeRoutine = StartRoutine(timeRequest);
        ShowDailyStatus();
    }

    private void RequestFailed(string why)
    {
        dateCheck = DateCheck.Failed;
        Log.Warning(string.Concat("[GetFreeCoin] ", why, "; the daily diamonds are not checked."));
    }

    private void ShowDailyStatus()
    {
        if (dailyStatus is null || freeCoinData is null)
        {
            return;
        }

        shownSecondsToNextDay = -1;
        if (freeCoinData.free)
        {
            dailyStatus.Text = ClaimReadyText;
        }
        else if (dateCheck == DateCheck.Known)
        {
            shownSecondsToNextDay = Math.Max(0, SecondsToNextDay());
            dailyStatus.Text = string.Format(CultureInfo.InvariantCulture, NextClaimText, GameUtilities.DateTime.Convert(shownSecondsToNextDay));
        }
        else
        {
            dailyStatus.Text = dateCheck == DateCheck.Unknown && timeRoutine.IsRunning ? CheckingText : CannotCheckText;
        }
    }

    /// <summary>Seconds from the network time now (the last answer, moved on by the device clock) to the next local midnight.</summary>
    private int SecondsToNextDay()
    {
        var now = currentTime + (Clock.Now - checkedAt);
        var next = currentTime.Date.AddDays(1);
        return (int)Math.Ceiling(Math.Clamp((next - now).TotalSeconds, -1, 86400));
    }

    // The machine's distance from universal time, in whole minutes.
    private static TimeSpan LocalOffset() => TimeSpan.FromMinutes(Math.Round((Clock.Now - Clock.UtcNow).TotalMinutes));

    /// <summary>A saved stamp; one that cannot be read counts as long ago, so a cooldown it should end is not held up.</summary>
    private static DateTime ReadStamp(string? stamp) =>
        GameUtilities.DateTime.TryParse(stamp, out var local) ? local : DateTime.MinValue;

    /// <summary>The time request: one GET to the time service, polled once per frame.</summary>
    public sealed class InitIterator : IEnumerator, IDisposable
    {
        private readonly string address;
        private readonly Action<string> requestSucces;
        private readonly Action<string> requestFailed;
        private readonly Action requestComplete;
        private HttpGet? timeRequest;
        private bool isDisposing;
        private InitState state = InitState.Starting;

        public InitIterator(string address, Action<string> requestSucces, Action<string> requestFailed, Action requestComplete)
        {
            this.address = address;
            this.requestSucces = requestSucces;
            this.requestFailed = requestFailed;
            this.requestComplete = requestComplete;
        }

        public enum InitState
        {
            Starting = 0,
            Loading = 1,
            Finished = 2,
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (isDisposing)
            {
                return false;
            }

            switch (state)
            {
                case InitState.Starting:
                    if (address.Length > 0)
                    {
                        timeRequest = HttpGet.Send(address, NetworkTime.Timeout, NetworkTime.MaxBodyBytes);
                    }

                    state = InitState.Loading;
                    return true;
                case InitState.Loading:
                    if (timeRequest is { IsDone: false })
                    {
                        return true;
                    }

                    Report();
                    state = InitState.Finished;
                    return true;
                default:
                    requestComplete();
                    return false;
            }
        }

        /// <summary>Stops the request; its answer, if one still comes, is dropped.</summary>
        public void Dispose()
        {
            isDisposing = true;
            timeRequest?.Abort();
        }

        public void Reset() => throw new NotSupportedException();

        private void Report()
        {
            if (timeRequest is null)
            {
                requestFailed("No time service is set");
            }
            else if (timeRequest.IsError)
            {
                requestFailed(string.Concat("The time service at ", timeRequest.Url, " did not answer: ", timeRequest.Error?.TrimEnd('.')));
            }
            else
            {
                requestSucces(timeRequest.Text);
            }
        }
    }

    /// <summary>The video cooldown: counts whole seconds down from the stamp of the last video by the device clock.</summary>
    public sealed class CooldownIterator : IEnumerator
    {
        private static readonly WaitForSeconds oneSecond = new(1f);
        private readonly DateTime lastAdTime;
        private readonly int perAdCooldown;
        private readonly Action<bool> setCooldown;
        private readonly Action<int> updateTimer;
        private CooldownState state = CooldownState.Starting;
        private int timer;
        private bool isDisposing;

        public CooldownIterator(DateTime lastAdTime, int perAdCooldown, Action<bool> setCooldown, Action<int> updateTimer)
        {
            this.lastAdTime = lastAdTime;
            this.perAdCooldown = perAdCooldown;
            this.setCooldown = setCooldown;
            this.updateTimer = updateTimer;
        }

        public enum CooldownState
        {
            Starting = 0,
            Running = 1,
            Done = 2,
        }

        public object? Current { get; private set; }

        public void Dispose() => isDisposing = true;

        public bool MoveNext()
        {
            Current = null;
            if (isDisposing)
            {
                return false;
            }

            switch (state)
            {
                case CooldownState.Starting:
                    setCooldown(true);
                    var since = (Clock.Now - lastAdTime).TotalSeconds;
                    var elapsed = since >= perAdCooldown ? perAdCooldown : since <= 0 ? 0 : (int)since;
                    timer = Math.Clamp(perAdCooldown - elapsed, 0, perAdCooldown);
                    updateTimer(timer);
                    state = CooldownState.Running;
                    return true;
                case CooldownState.Running:
                    timer -= 1;
                    if (timer < 1)
                    {
                        state = CooldownState.Done;
                        return true;
                    }

                    updateTimer(timer);
                    Current = oneSecond;
                    return true;
                default:
                    setCooldown(false);
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
