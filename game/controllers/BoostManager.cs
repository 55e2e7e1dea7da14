using System.Collections;
using System.Globalization;
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// The global income multiplier <see cref="TotalEffective"/> that every restaurant credit is
/// multiplied by: the permanent online factor, the running boost items and the advertisement
/// boost. Counts the boosts down once per second while the game runs and catches up the time away.
/// </summary>
public sealed class BoostManager : Behaviour
{
    private static readonly InstancePolicy<BoostManager> Policy = InstancePolicy<BoostManager>.RegisteredOnly("The game scene must build one.");

    private static InstanceSlot<BoostManager> Slot => EngineInstance.Current.Local<InstanceSlot<BoostManager>>();

    public const string AnalyticsPosition = "BoostPopup";

    /// <summary>The warning when one more video would pass the ceiling.</summary>
    public const string MaxBoostMessage = "Already at Max Boost-Duration";

    public Image? boostBorder;

    /// <summary>"x{0}"; its parent object is shown only while the multiplier is above 1.</summary>
    public Label? mainScreenEffective;

    /// <summary>The countdown, or "BOOST" when no boost runs.</summary>
    public Label? mainScreenRemaining;

    /// <summary>On the boost panel's gauge: the boost time left and the most it can reach ("59m / 4h").</summary>
    public Label? boostTimeText;
    public SceneObject? boostVFX;
    public SceneObject? targetPopup;
    public Image? nextBoostFill;
    public Image? currentBoostFill;
    public Label? boostDescription;
    public SceneObject? enablePanel;
    public SceneObject? disablePanel;
    public Label? inventoryEffective;
    public Label? inventoryRemaining;

    /// <summary>The main screen's row of running-boost icons; each icon's picture is its second child.</summary>
    public Image[] boostItem = [];
    public SpriteBoost[] spriteBoost = [];

    private BoostData? boostData;
    private int totalRemaining;
    private bool boosting;
    private int describedAdd = -1;
    private int describedVersion;

    /// <summary>The scene's boost manager; throws <see cref="MissingInstanceException"/> before one is created.</summary>
    public static BoostManager Instance => Slot.Get(Policy);

    /// <summary>True while the scene's boost manager lives; never fails.</summary>
    public static bool Exists => Slot.Exists;

    /// <summary>The global income multiplier.</summary>
    public int TotalEffective { get; private set; } = 1;

    /// <summary>Seconds until the next boost expires, as the countdown shows it.</summary>
    public int TotalRemaining => totalRemaining;

    /// <summary>True while a countdown routine runs.</summary>
    public bool IsCountingDown => boosting;

    // The first one registers; a second destroys its own object.
    protected override void Awake() => Slot.Claim(this, Policy);

    protected override void OnDestroy() => Slot.Release(this);

    /// <summary>Called once by the start-up sequence, after the barrier.</summary>
    public void Initialize()
    {
        boostData = GameManager.Instance.Database.CurrentRestaurant.boost;
        OfflineTimeCalculate();
        TotalEffectiveCompute();
        AdBoostPopupDisplay();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus && boostData is not null)
        {
            OfflineTimeCalculate();
            TotalEffectiveCompute();
        }
    }

    /// <summary>Takes the time since the last save off every boost and drops the ones that ran out.</summary>
    public void OfflineTimeCalculate()
    {
        var data = boostData!;

        // A clock set back since the save gives a negative time away: that is no time away, not
        // boost time given back.
        var away = Math.Max(0, GameUtilities.DateTime.Offline(GameManager.Instance.Database.CurrentRestaurant.dateTime));
        data.boostRemaining = Math.Max(0, data.boostRemaining - away);
        foreach (var boost in data.boosts)
        {
            boost.remaining = Math.Max(0, boost.remaining - away);
        }

        RemoveExpired(data);
    }

    /// <summary>Recomputes the multiplier, its displays and the countdown's target.</summary>
    public void TotalEffectiveCompute()
    {
        var data = boostData!;
        var configuration = GameProcess.Instance.Configuration.boost;
        for (var i = 0; i < boostItem.Length; i++)
        {
            var shown = i < data.boosts.Count;
            boostItem[i].SceneObject.SetActive(shown);
            if (shown && boostItem[i].Transform.ChildCount > 1 && boostItem[i].Transform.GetChild(1).SceneObject.GetComponent<Image>() is { } icon)
            {
                icon.Sprite = SpriteFor(data.boosts[i].effective);
                icon.SetNativeSize();
            }
        }

        TotalEffective = configuration.onlineBoostEffective * ItemsEffective(data.boosts) * (data.boostRemaining > 0 ? configuration.boostIncomeEffective : 1);
        if (boostBorder is not null)
        {
            boostBorder.Enabled = data.boostRemaining > 0;
        }

        boostVFX?.SetActive(data.boostRemaining > 0);
        var effective = string.Format(CultureInfo.InvariantCulture, "x{0}", TotalEffective);
        if (mainScreenEffective is not null)
        {
            mainScreenEffective.Transform.Parent?.SceneObject.SetActive(TotalEffective > 1);
            mainScreenEffective.Text = effective;
        }

        if (inventoryEffective is not null)
        {
            inventoryEffective.Text = effective;
        }

        int m;
        if (data.boosts.Count > 0)
        {
            m = int.MaxValue;
            foreach (var boost in data.boosts)
            {
                m = Math.Min(m, boost.remaining);
            }

            totalRemaining = m;
        }
        else
        {
            // With no boost item the next end is the video boost's. (Keeping the old target
            // instead counted down a time no boost had left: after every item ran out while the
            // game was away, or the old end of a video boost that a video had just extended.)
            m = totalRemaining = data.boostRemaining;
        }

        var b = data.boostRemaining;
        if (m >= 1)
        {
            if (b >= 1 && b < m)
            {
                totalRemaining = b;
            }

            StartCountdownIfNone();
        }
        else
        {
            totalRemaining = b;
            if (b == 0)
            {
                SetText(mainScreenRemaining, "BOOST");
                SetText(inventoryRemaining, "Unlimited");
            }
            else
            {
                StartCountdownIfNone();
            }
        }

        enablePanel?.SetActive(true);
        disablePanel?.SetActive(false);
    }

    /// <summary>Starts a boost from the inventory: into the running boost of the same multiplier, or as a new one.</summary>
    public void AddBoostItem(Boost boost)
    {
        ArgumentNullException.ThrowIfNull(boost);
        var data = boostData!;
        var same = data.boosts.Find(b => b.effective == boost.effective);
        if (same is not null)
        {
            // The running boost keeps its own duration; only its time left grows.
            same.remaining += boost.remaining;
        }
        else
        {
            data.boosts.Add(boost);
        }

        TotalEffectiveCompute();
    }

    /// <summary>
    /// The boost panel's video button: a video adds <c>boostIncomeDuration</c> of the video boost,
    /// up to its ceiling. Within a tenth of one video's time of the ceiling it is refused.
    /// </summary>
    public void WatchAdBoost()
    {
        if (boostData is null)
        {
            return;
        }

        var configuration = GameProcess.Instance.Configuration.boost;
        var ads = AdManager.Instance;
        var loaded = ads.GetProvider(AdFormat.Rewarded) is { HasLoadedAd: true };

        // In single precision, as the ceiling is meant: 14400 - 0.1 * 3600 is exactly 14040.
        var ceiling = configuration.boostIncomeMaxDuration - (0.1f * configuration.boostIncomeDuration);
        if (loaded && boostData.boostRemaining < ceiling)
        {
            RewardedVideo.Show(EarnAdBoost, OnAdBoostOpening);
            return;
        }

        Notification.Instance.Warning(loaded ? MaxBoostMessage : RewardedVideo.NoVideoMessage);
        SoundManager.Instance.Play("Notification");
        ads.RequestAd(AdFormat.Rewarded, false, string.Empty, AdCallbacks.None);
    }

    /// <summary>Opens (true) or closes (false) the video-boost panel.</summary>
    public void ShowPopup(bool value)
    {
        if (value)
        {
            SoundManager.Instance.Play("Popup");
        }

        targetPopup?.SetActive(value);
        Tracking.Instance.UI_Interaction(value ? UIEvent.Open : UIEvent.Close, AnalyticsPosition);
    }

    /// <summary>One second of the countdown has passed.</summary>
    public void UpdateUI()
    {
        totalRemaining -= 1;
        AdBoostPopupDisplay();
        LabelText.Duration(inventoryRemaining, totalRemaining);
        LabelText.Duration(mainScreenRemaining, totalRemaining);
    }

    /// <summary>"59m / 4h": the boost time left over its ceiling; "0s / 4h" when none is left.</summary>
    public static void ShowTimeAndCeiling(Label label, int remaining, int ceiling)
    {
        ArgumentNullException.ThrowIfNull(label);
        const string between = " / ";
        Span<char> text = stackalloc char[(2 * GameUtilities.DateTime.MaxLength) + between.Length];
        var length = GameUtilities.DateTime.Write(Math.Max(0, remaining), text);
        between.CopyTo(text[length..]);
        length += between.Length;
        length += GameUtilities.DateTime.Write(ceiling, text[length..]);
        label.Write(text[..length]);
    }

    /// <summary>The advertisement-boost popup: what one more video adds, and the two gauges.</summary>
    public void AdBoostPopupDisplay()
    {
        var data = boostData!;
        var configuration = GameProcess.Instance.Configuration.boost;
        var add = Math.Min(configuration.boostIncomeDuration, configuration.boostIncomeMaxDuration - data.boostRemaining);
        // The popup's texts follow the countdown every second, open or not: the description is
        // written again only when what it says changes, which is near the ceiling alone.
        if (boostDescription is not null && (add != describedAdd || boostDescription.TextVersion != describedVersion))
        {
            // The light blue of the highlight is deepened until it reads on the panel's cream.
            boostDescription.Text = Scenes.Theme.ReadableRuns(string.Format(
                CultureInfo.InvariantCulture,
                "<color=#009FD6FF>x{0} income</color> for additional {1}",
                ((float)configuration.boostIncomeEffective).ToString(CultureInfo.InvariantCulture),
                GameUtilities.DateTime.Convert(add)), Scenes.Theme.Cream);
            describedAdd = add;
            describedVersion = boostDescription.TextVersion;
        }

        if (boostTimeText is not null)
        {
            ShowTimeAndCeiling(boostTimeText, data.boostRemaining, configuration.boostIncomeMaxDuration);
        }

        if (nextBoostFill is not null)
        {
            nextBoostFill.FillAmount = (data.boostRemaining + configuration.boostIncomeDuration) / (float)configuration.boostIncomeMaxDuration;
        }

        if (currentBoostFill is not null)
        {
            currentBoostFill.FillAmount = data.boostRemaining / (float)configuration.boostIncomeMaxDuration;
        }
    }

    /// <summary>What the running boost items multiply the income by: their multipliers added up, 1 with none.</summary>
    public static int ItemsEffective(List<Boost> boosts)
    {
        ArgumentNullException.ThrowIfNull(boosts);
        var sum = 0;
        foreach (var boost in boosts)
        {
            sum += boost.effective;
        }

        return sum == 0 ? 1 : sum;
    }

    // A remaining time below 0 cannot come from the countdown; a damaged save's is dropped as well.
    private static void RemoveExpired(BoostData data) => data.boosts.RemoveAll(static b => b.remaining <= 0);

    // The reward of the boost video, on the main thread.
    private void EarnAdBoost()
    {
        if (boostData is null)
        {
            return;
        }

        var configuration = GameProcess.Instance.Configuration.boost;
        boostData.boostRemaining = Math.Min(configuration.boostIncomeMaxDuration, boostData.boostRemaining + configuration.boostIncomeDuration);
        TotalEffectiveCompute();
        AdBoostPopupDisplay();
    }

    private static void OnAdBoostOpening() => Tracking.Instance.UI_Interaction(UIEvent.Open, AnalyticsPosition, "WatchAdsBoost");

    private Sprite? SpriteFor(int effective)
    {
        foreach (var entry in spriteBoost)
        {
            if (entry.effective == effective)
            {
                return entry.sprite;
            }
        }

        return null;
    }

    private void StartCountdownIfNone()
    {
        if (!boosting)
        {
            StartRoutine(new BoostingIterator(this, UpdateUI));
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>An icon for a running boost of one multiplier value.</summary>
    public struct SpriteBoost
    {
        public Sprite? sprite;
        public int effective;
    }

    public enum BoostState
    {
        Starting = 0,
        Running = 1,
        Finished = 2,
    }

    /// <summary>The countdown: one step per second while boost time remains.</summary>
    public sealed class BoostingIterator(BoostManager master, Action update) : IEnumerator
    {
        private static readonly WaitForSeconds oneSecond = new(1f);
        private BoostState state = BoostState.Starting;
        private bool isDisposing;

        public object? Current { get; private set; }

        /// <summary>Ends the countdown at its next step.</summary>
        public void Dispose() => isDisposing = true;

        public bool MoveNext()
        {
            Current = null;
            if (isDisposing)
            {
                state = BoostState.Finished;
            }

            switch (state)
            {
                case BoostState.Starting:
                    master.boosting = true;
                    state = BoostState.Running;
                    return true;
                case BoostState.Running:
                    var data = master.boostData!;
                    if (master.totalRemaining <= 0)
                    {
                        RemoveExpired(data);
                        master.boosting = false;
                        master.TotalEffectiveCompute();
                        return false;
                    }

                    if (data.boostRemaining > 0)
                    {
                        data.boostRemaining -= 1;
                    }

                    foreach (var boost in data.boosts)
                    {
                        boost.remaining -= 1;
                    }

                    update();
                    Current = oneSecond;
                    return true;
                default:
                    master.boosting = false;
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
