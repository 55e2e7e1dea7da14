using System.Collections;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Effects;

/// <summary>
/// A floating cash amount: shows the amount, plays its rise-and-fade clip and goes back to the
/// object pool when the clip is over.
/// </summary>
public sealed class JumpCash : Behaviour
{
    public Label? cashText;
    public CashAnimation? anim;

    private ReturnToPool? returning;

    /// <summary>Shows <paramref name="cash"/> and schedules the return to the pool.</summary>
    public void Init(double cash)
    {
        if (cashText is not null)
        {
            cashText.Text = GameUtilities.Currencies.Convert(cash);
        }

        anim?.Play();
        returning ??= new ReturnToPool(this);
        StopAllRoutines();
        returning.Begin(anim?.Length ?? 0f);
        StartRoutine(returning);
    }

    // One reusable waiter per label: a delivery happens every few seconds per waiter, and the
    // frame loop should not allocate for it.
    private sealed class ReturnToPool(JumpCash owner) : IEnumerator
    {
        private WaitForSeconds? wait;
        private int step;

        public object? Current { get; private set; }

        public void Begin(float seconds)
        {
            if (wait is null || wait.Seconds != seconds)
            {
                wait = new WaitForSeconds(seconds);
            }

            step = 0;
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = wait;
                return true;
            }

            Current = null;
            ObjectPool.Despawn(owner.SceneObject);
            return false;
        }

        public void Reset() => step = 0;
    }
}
