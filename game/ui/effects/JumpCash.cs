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

    private readonly AmountText shownAmount = new();
    private ReturnToPool? returning;
    private double amount;

    /// <summary>
    /// True while the pop-up has not yet risen its own height: one started now would be drawn
    /// over it.
    /// </summary>
    public bool NearItsStart => SceneObject.ActiveInHierarchy && anim is { IsPlaying: true } a && a.Risen < Transform.Size.Y;

    /// <summary>Shows <paramref name="cash"/> and schedules the return to the pool.</summary>
    public void Init(double cash)
    {
        amount = cash;
        ShowAmount();

        anim?.Play();
        returning ??= new ReturnToPool(this);
        StopAllRoutines();
        returning.Begin(anim?.Length ?? 0f);
        StartRoutine(returning);
    }

    /// <summary>Adds a delivery that came while this pop-up was still near its start to the amount it shows.</summary>
    public void Add(double cash)
    {
        amount += cash;
        ShowAmount();
    }

    private void ShowAmount()
    {
        if (cashText is not null)
        {
            shownAmount.Show(cashText, amount);
        }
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
