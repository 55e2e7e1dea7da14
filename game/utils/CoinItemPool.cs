using System.Collections;
using System.Numerics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Copperpan.Utils;

/// <summary>
/// The coin-fly effect: a burst of <see cref="itemCount"/> coins leaves from around this
/// object's position and flies to a target (the cash display); each coin credits its share of
/// the amount when it arrives.
/// </summary>
public sealed class CoinItemPool : Behaviour
{
    public int itemCount = 10;

    /// <summary>Half-size (scene units) of the square around this object where each coin's first waypoint lies.</summary>
    public float randomRadius = 1.5f;

    public float spawnDeltaTime = 0.05f;
    public Transform? coinParent;
    public Template? coinTemplate;

    /// <summary>Plays a burst towards <paramref name="target"/> worth <paramref name="cash"/> in total (rounded per coin).</summary>
    public void Pool(Transform target, double cash)
    {
        ArgumentNullException.ThrowIfNull(target);
        SoundManager.Instance.Play("Collect");
        StartRoutine(Burst(target, cash));
    }

    private IEnumerator Burst(Transform target, double cash)
    {
        if (coinTemplate is null || itemCount <= 0)
        {
            yield break;
        }

        var wait = new WaitForSeconds(spawnDeltaTime);
        var share = GameProcessNumbers.RoundEven(cash / itemCount);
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
            if (item is not null)
            {
                item.path = [new Vector3(x, y, 0), target.Position];
                item.cash = share;
                item.Enabled = true;
            }

            yield return wait;
        }
    }
}
