using System.Collections;
using System.Numerics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>
/// The coin-fly effect: a burst of <see cref="itemCount"/> coins leaves from around this
/// object's position and flies to a target (the cash display); each coin credits its share of
/// the amount when it arrives. What is still owed when the app goes to the background or quits
/// is credited at once, before the saved game is written, so closing the game during a flight
/// loses nothing. With reduced motion no coin flies: the same amount is credited at once.
/// </summary>
[ExecutionOrder(-10)]
public sealed class CoinItemPool : Behaviour
{
    public int itemCount = 10;

    /// <summary>Half-size (scene units) of the square around this object where each coin's first waypoint lies.</summary>
    public float randomRadius = 1.5f;

    public float spawnDeltaTime = 0.05f;
    public Transform? coinParent;
    public Template? coinTemplate;

    // The coins sent out and the bursts still sending; a coin that has landed carries no cash.
    private readonly List<CoinItem> flying = [];
    private readonly List<BurstState> sending = [];

    /// <summary>Plays a burst towards <paramref name="target"/> worth <paramref name="cash"/> in total (rounded per coin).</summary>
    public void Pool(Transform target, double cash)
    {
        ArgumentNullException.ThrowIfNull(target);
        SoundManager.Instance.Play("Collect");
        if (PlayerSettings.MotionReduced)
        {
            CreditAtOnce(cash);
            return;
        }

        StartRoutine(Burst(target, cash));
    }

    // What the coins would have brought, rounded per coin as they round it.
    private void CreditAtOnce(double cash)
    {
        if (coinTemplate is null || itemCount <= 0)
        {
            return;
        }

        GameManager.Instance.SetCash(GameProcessNumbers.RoundEven(cash / itemCount) * itemCount);
        SoundManager.Instance.Play("Cash");
    }

    private IEnumerator Burst(Transform target, double cash)
    {
        if (coinTemplate is null || itemCount <= 0)
        {
            yield break;
        }

        var wait = new WaitForSeconds(spawnDeltaTime);
        var burst = new BurstState(GameProcessNumbers.RoundEven(cash / itemCount), itemCount);
        sending.Add(burst);
        var share = burst.Share;
        for (var i = 0; i < itemCount; i++)
        {
            var own = Transform.Position;
            var x = Rng.Range(own.X - randomRadius, own.X + randomRadius);
            var y = Rng.Range(own.Y - randomRadius, own.Y + randomRadius);
            var coin = ObjectPool.Spawn(coinTemplate, own, Vector3.Zero, coinParent);
            if (coinParent is not null && coin.Transform.Parent != coinParent)
            {
                coin.Transform.SetParent(coinParent, worldPositionStays: true);
            }

            var item = coin.GetComponent<CoinItem>();
            burst.Left--;
            if (item is not null)
            {
                item.path = [new Vector3(x, y, 0), target.Position];
                item.cash = share;
                item.Enabled = true;
                flying.RemoveAll(static c => c == null || c.cash == 0);
                flying.Add(item);
            }

            yield return wait;
        }

        sending.Remove(burst);
    }

    /// <summary>What the running bursts have yet to credit: the coins in the air and those not sent yet.</summary>
    public double Owed
    {
        get
        {
            double owed = 0;
            foreach (var burst in sending)
            {
                owed += burst.Share * burst.Left;
            }

            foreach (var coin in flying)
            {
                if (coin != null)
                {
                    owed += coin.cash;
                }
            }

            return owed;
        }
    }

    /// <summary>
    /// Credits at once everything the running bursts still owe: the coins in the air (they land
    /// with nothing) and the coins not sent yet (they are not sent).
    /// </summary>
    public void Settle()
    {
        StopAllRoutines();
        var owed = Owed;
        sending.Clear();
        foreach (var coin in flying)
        {
            if (coin != null)
            {
                coin.cash = 0;
            }
        }

        flying.Clear();
        if (owed != 0)
        {
            GameManager.Instance.SetCash(owed);
        }
    }

    // Runs before the data manager's hooks (order 0), which write the saved game.
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            Settle();
        }
    }

    protected override void OnApplicationQuit() => Settle();

    private sealed class BurstState(double share, int left)
    {
        public double Share { get; } = share;

        public int Left { get; set; } = left;
    }
}
