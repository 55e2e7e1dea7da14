using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// The welcome-back dialog: what the restaurant earned at its idle rate while the game was away,
/// capped at <c>maxOfflineTime</c> and multiplied by the boosts, paid with the coin flight; a
/// video doubles it.
/// </summary>
/// <remarks>
/// It runs before every other component at start-up and on return, so it sees the boosts as they
/// stood when the player left, before the boost manager takes the time away off them. The time
/// away is paid at the multiplier the player had when leaving: a video boost with time left
/// doubles the whole absence, as the balance intends, and a boost item that ran out while away
/// still counts for it.
/// </remarks>
[ExecutionOrder(-100)]
public sealed class OfflinePopup : Singleton<OfflinePopup>
{
    public Label? offlineCash;

    /// <summary>Twice <see cref="offlineCash"/>: what the video pays.</summary>
    public Label? rewardedCash;
    public SceneObject? popup;
    public CoinItemPool? coinItemPool;

    /// <summary>How long the player was away, and that the payout stops at the cap when it does.</summary>
    public Label? awayText;

    /// <summary>Where the coins fly to: the cash display.</summary>
    public Transform? targetCoinLabel;

    /// <summary>The amount shown; 0 while nothing is pending. Not saved: quitting with the dialog open forfeits it.</summary>
    public double offlineCashGain;

    // The seconds of time away that the pending amount pays for.
    private int offlineSeconds;

    public bool IsShowing => popup is not null && popup.ActiveSelf;

    /// <summary>
    /// Computes what the time since the last save earned and opens the dialog with it. Another
    /// qualifying absence while the dialog is open replaces the amount; a short one leaves it.
    /// </summary>
    public void Show()
    {
        var current = DataManager.Instance.Database.CurrentRestaurant;
        var configuration = GameProcess.Instance.Configuration;
        var away = GameUtilities.DateTime.Offline(current.dateTime);
        var gain = Earned(current, configuration.general.minOfflineTime, configuration.general.maxOfflineTime,
            configuration.boost.offlineBoostEffective, configuration.boost.boostIncomeEffective, away);
        if (gain is not { } amount)
        {
            return;
        }

        offlineCashGain = amount;
        offlineSeconds = Math.Min(away, configuration.general.maxOfflineTime);
        if (offlineCash is not null)
        {
            offlineCash.Text = GameUtilities.Currencies.Convert(amount);
        }

        if (rewardedCash is not null)
        {
            rewardedCash.Text = GameUtilities.Currencies.Convert(2 * amount);
        }

        if (awayText is not null)
        {
            awayText.Text = AwayText(away, configuration.general.maxOfflineTime);
        }

        popup?.SetActive(true);
    }

    /// <summary>
    /// The payout of <paramref name="away"/> seconds, or null when nothing is due: no time, no
    /// idle income, or less than the minimum absence (a clock moved back counts as no time).
    /// </summary>
    public static double? Earned(Restaurant current, int minOfflineTime, int maxOfflineTime, int offlineBoostEffective, int boostIncomeEffective, int away)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (away == 0 || current.idleCash == 0 || away < minOfflineTime)
        {
            return null;
        }

        var items = BoostManager.ItemsEffective(current.boost.boosts);
        var video = current.boost.boostRemaining != 0 ? boostIncomeEffective : 1;
        return current.idleCash * (double)Math.Min(away, maxOfflineTime) * offlineBoostEffective * items * video;
    }

    /// <summary>
    /// "Away 3h 12m", and when the absence was longer than the restaurant saves up for, which part
    /// of it is paid ("Away 3h 12m · paid for 2h, the most the restaurant saves up").
    /// </summary>
    public static string AwayText(int away, int maxOfflineTime)
    {
        var text = "Away " + Spaced(GameUtilities.DateTime.Convert(away));
        return away <= maxOfflineTime
            ? text
            : text + " · paid for " + Spaced(GameUtilities.DateTime.Convert(maxOfflineTime)) + ",\nthe most the restaurant saves up";
    }

    // "3h12m" reads as "3h 12m": a space after each unit that another number follows.
    private static string Spaced(string duration)
    {
        var sb = new System.Text.StringBuilder(duration.Length + 2);
        for (var i = 0; i < duration.Length; i++)
        {
            sb.Append(duration[i]);
            if (char.IsLetter(duration[i]) && i + 1 < duration.Length && char.IsDigit(duration[i + 1]))
            {
                sb.Append(' ');
            }
        }

        return sb.ToString();
    }

    /// <summary>Pays the pending amount times <paramref name="factor"/> with the coin flight and closes; the collect button passes 1.</summary>
    public void Close(int factor)
    {
        var amount = offlineCashGain * factor;
        popup?.SetActive(false);
        offlineCashGain = 0;

        // Nothing pending (a second tap, a late reward after collecting): no coins worth nothing.
        if (amount == 0)
        {
            return;
        }

        StatisticsTracker.Instance.CountAway(offlineSeconds);
        offlineSeconds = 0;

        if (coinItemPool is not null && targetCoinLabel is not null && coinItemPool.IsActiveAndEnabled)
        {
            coinItemPool.Pool(targetCoinLabel, amount);
        }
        else
        {
            GameManager.Instance.SetCash(amount);
        }
    }

    /// <summary>The video button: pays twice the amount once the reward is earned; a video closed early leaves the dialog open.</summary>
    public void DoubleReward() => RewardedVideo.Show(() => Close(2));

    protected override void Start() => Show();

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
        {
            Show();
        }
    }
}
