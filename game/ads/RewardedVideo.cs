using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;
using net.Tallowfen.Utils.Tools;

namespace net.Tallowfen.Copperpan.Ads;

/// <summary>
/// The one way the game pays for a rewarded video: show it when one is loaded and pay on the
/// main thread once the player has earned the reward; otherwise tell the player there is none
/// and ask for one, so that a later tap finds it.
/// </summary>
public static class RewardedVideo
{
    private static State S => EngineInstance.Current.Local<State>();

    public const string NoVideoMessage = "No available video at the moment.";

    // The reward callback of the video shown last. A video closed early earns nothing and its
    // provider-level callback would stay registered and pay out at the next, unrelated video;
    // keeping only the latest one pays each reward once, to the flow that asked for it.

    /// <summary>
    /// Shows a rewarded video and runs <paramref name="pay"/> on the main thread when its reward is
    /// earned. Returns false (after the warning, the "Notification" sound and a new request) when
    /// no video is ready.
    /// </summary>
    public static bool Show(Action pay) => Show(pay, null);

    /// <summary>
    /// As <see cref="Show(Action)"/>; <paramref name="opened"/>, when given, runs on the main
    /// thread as the video opens (a flow that reports the opening).
    /// </summary>
    public static bool Show(Action pay, Action? opened)
    {
        ArgumentNullException.ThrowIfNull(pay);
        var manager = AdManager.Instance;
        var provider = manager.GetProvider(AdFormat.Rewarded);
        if (provider is not null && provider.HasLoadedAd)
        {
            var ticket = new Ticket(pay, opened);
            lock (S.gate)
            {
                if (S.pending is not null)
                {
                    manager.DeregisterProviderCallbacks(AdFormat.Rewarded, S.pending.Callbacks);
                }

                S.pending = ticket;
            }

            manager.RegisterProviderCallbacks(AdFormat.Rewarded, ticket.Callbacks);
            if (manager.ShowAd(AdFormat.Rewarded, AdCallbacks.None))
            {
                return true;
            }

            Withdraw(ticket);
        }

        NoVideo();
        return false;
    }

    /// <summary>True while a shown video's reward has not arrived (or the video was closed without one).</summary>
    public static bool HasPendingReward
    {
        get
        {
            lock (S.gate)
            {
                return S.pending is not null;
            }
        }
    }

    private static void NoVideo()
    {
        Notification.Instance.Warning(NoVideoMessage);
        SoundManager.Instance.Play("Notification");
        AdManager.Instance.RequestAd(AdFormat.Rewarded, false, string.Empty, AdCallbacks.None);
    }

    // Runs on the ads SDK's thread.
    private static void Earned(Ticket ticket)
    {
        if (!Withdraw(ticket))
        {
            return;
        }

        Dispatcher.RunOnMainThread(ticket.PayAndCount);
    }

    /// <summary>Deregisters the ticket; false when it was no longer the pending one (already paid or replaced).</summary>
    private static bool Withdraw(Ticket ticket)
    {
        lock (S.gate)
        {
            if (!ReferenceEquals(S.pending, ticket))
            {
                return false;
            }

            S.pending = null;
        }

        if (AdManager.Exists)
        {
            AdManager.Instance.DeregisterProviderCallbacks(AdFormat.Rewarded, ticket.Callbacks);
        }
        else
        {
            Log.Warning("[RewardedVideo] The ad manager is gone; the reward callback could not be deregistered.");
        }

        return true;
    }

    private sealed class Ticket
    {
        public Ticket(Action pay, Action? opened)
        {
            Pay = pay;
            Callbacks = new AdCallbacks(
                Opening: opened is null ? null : _ => Dispatcher.RunOnMainThread(opened),
                EarnedReward: (_, _) => Earned(this));
        }

        public Action Pay { get; }

        /// <summary>Pays, and counts the video as watched.</summary>
        public void PayAndCount()
        {
            StatisticsTracker.Instance.CountVideo();
            Pay();
        }

        public AdCallbacks Callbacks { get; }
    }

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public readonly object gate = new();

        public Ticket? pending;
    }
}
