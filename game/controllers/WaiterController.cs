/*
 * Runs a waiter's round trips as a state machine that the engine steps once a frame. Initialize
 * has to come first, because a trip copies the controllers and both walking points when it is
 * created. StartTransport then clears Idle and hands a TransportIterator to the engine, and the
 * trip's last step calls CompleteTransport, which sets Idle again. The elevator's pile is shared
 * between waiters, so a trip reads it afresh when it withdraws. With a manager the same routine
 * loops and Idle stays false between trips.
 */
using System.Collections;
using System.Numerics;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// One waiter: walks to the elevator's bottom pile, takes up to its load, carries it to the
/// restaurant's delivery point, where the player is credited, and walks back (or goes again at
/// once when the restaurant has a manager).
/// </summary>
public sealed class WaiterController : Worker
{
    private ElevatorController elevatorController = null!;
    private RestaurantController restaurantController = null!;
    private Vector3 gatheringPoint;
    private Vector3 exploitedPoint;

    protected override string WorkerName => "waiter";

    public void Initialize(ElevatorController elevatorController, RestaurantController restaurantController)
    {
        this.elevatorController = elevatorController;
        this.restaurantController = restaurantController;
        gatheringPoint = restaurantController.GatheringPoint.LocalPosition;
        exploitedPoint = restaurantController.ExploitedPoint.LocalPosition;
    }

    /// <summary>
    /// Does nothing while a trip is under way, so repeated calls cannot put two routines on one
    /// waiter.
    /// </summary>
    public void StartTransport()
    {
        if (!Idle)
        {
            return;
        }

        Idle = false;
        StartRoutine(new TransportIterator(this));
    }

    public void CompleteTransport()
    {
        // Idle has to be set before StartTransport, which returns at once while it is false.
        Idle = true;
        if (restaurantController.ManagerController.HasManager)
        {
            StartTransport();
        }
        else
        {
            Animator.SetAnimation(0, TransporterController.Rest, true);
        }
    }

    public float GetWalkingSpeed() => walkingSpeed;

    /// <summary>
    /// Only the two walking clips change the walking speed; the work clip leaves the last one
    /// standing. With a configured speed of 2, a boost of 1.5 and movement at 80, the waiter covers
    /// 2 * 1.5 * 80 = 240 units per second.
    /// </summary>
    public void ApplyAnimationSpeed(string clip, float speed, bool flipSprite)
    {
        if (clip == TransporterController.Walk || clip == TransporterController.Carry)
        {
            walkingSpeed = restaurantController.RestaurantProperties.walkingSpeed * speed * movement;
        }

        PlayClip(clip, speed, flipSprite);
    }

    /// <summary>
    /// One trip of a waiter. The loading time follows the pile found on arrival; the amount taken
    /// is decided when loading ends, from the pile at that moment, since other waiters take too.
    /// Like a chef's, the routine keeps the waiter's local position itself (see <see cref="Worker.StepTowards"/>).
    /// </summary>
    public sealed class TransportIterator(WaiterController waiter) : IEnumerator
    {
        private readonly Transform transform = waiter.Transform;
        private readonly RestaurantController restaurant = waiter.restaurantController;
        private readonly ElevatorController elevator = waiter.elevatorController;

        // The waiter walks back to where this trip began.
        private Vector3 restPoint = waiter.Transform.LocalPosition;
        private readonly Vector3 gatherPoint = waiter.gatheringPoint;
        private readonly Vector3 exploitPoint = waiter.exploitedPoint;
        private TransportState state = TransportState.Starting;
        private Vector3 position = waiter.Transform.LocalPosition;
        private double totalCashTransfer;
        private double timer;
        private double duration;

        public TransportState State => state;

        /// <summary>The cash the waiter carries.</summary>
        public double TotalCashTransfer => totalCashTransfer;

        public object? Current => null;

        public bool MoveNext()
        {
            // Boosts and properties are read again on each step, so a change during loading alters
            // the amount taken, while a countdown already running keeps its length.
            var boost = restaurant.BoostController;
            var properties = restaurant.RestaurantProperties;
            var rate = properties.loadingSpeed * boost.loadingSpeedBoost;
            var per = properties.loadPerWaiter * boost.loadExpansionBoost;
            switch (state)
            {
                case TransportState.Starting:
                    waiter.ApplyAnimationSpeed(TransporterController.Walk, boost.walkingSpeedBoost, false);
                    // Delivery does not clear the load, so TotalCashTransfer still reports the
                    // last one on the walk back, until this line.
                    totalCashTransfer = 0;
                    state = TransportState.MoveForward;
                    return true;
                case TransportState.MoveForward:
                    if (!WalkTo(exploitPoint))
                    {
                        state = TransportState.LoadResource;
                        elevator.ProcessWaiter(transform, true);
                        waiter.ApplyAnimationSpeed(TransporterController.Work, 1f, false);
                        var pile = elevator.ElevatorData.cash;
                        var a = pile > per ? per : pile;
                        // A pile of 50 with a limit of 80 and a rate of 20 gives 50 / 20 = 2.5
                        // seconds. An empty pile gives 0, so the next step ends the loading
                        // without showing the bar.
                        timer = duration = a / rate;
                    }

                    return true;
                case TransportState.LoadResource:
                    if (timer > 0)
                    {
                        CountDown();
                    }
                    else
                    {
                        waiter.SetProgress(-1f);
                        var pile = elevator.ElevatorData.cash;
                        // If another waiter has cut that pile from 50 to 30 meanwhile, this one
                        // takes 30 despite having loaded for 2.5 seconds. Reading and withdrawing
                        // in one step leaves no frame between them for another trip to take the
                        // same cash.
                        var a = pile <= per ? pile : per;
                        totalCashTransfer = a;
                        elevator.SetCash(-a);
                        waiter.SetCashText(a);
                        elevator.ProcessWaiter(transform, false);
                        waiter.ApplyAnimationSpeed(a > 0 ? TransporterController.Carry : TransporterController.Walk, boost.walkingSpeedBoost, true);
                        state = TransportState.MoveBack;
                    }

                    return true;
                case TransportState.MoveBack:
                    if (!WalkTo(gatherPoint))
                    {
                        // An empty-handed waiter skips unloading. Both ways to Resting turn the
                        // figure once, which with the turn after loading makes a full turn, so the
                        // next trip starts facing as this one did.
                        if (totalCashTransfer == 0)
                        {
                            waiter.ApplyAnimationSpeed(TransporterController.Walk, boost.walkingSpeedBoost, true);
                            state = TransportState.Resting;
                        }
                        else
                        {
                            waiter.ApplyAnimationSpeed(TransporterController.Work, 1f, false);
                            timer = duration = totalCashTransfer / rate;
                            state = TransportState.UnloadResource;
                        }
                    }

                    return true;
                case TransportState.UnloadResource:
                    if (timer > 0)
                    {
                        CountDown();
                    }
                    else
                    {
                        waiter.SetProgress(-1f);
                        // The whole load is handed over at once when the countdown ends, not bit
                        // by bit.
                        restaurant.SetCash(totalCashTransfer);
                        waiter.SetCashText(0);
                        waiter.ApplyAnimationSpeed(TransporterController.Walk, boost.walkingSpeedBoost, true);
                        state = TransportState.Resting;
                    }

                    return true;
                case TransportState.Resting:
                    // Tested on each frame of the walk back, so a manager seated halfway sends the
                    // waiter out again from where it stands.
                    if (restaurant.ManagerController.HasManager)
                    {
                        // A managed waiter goes straight on: the next trip starts in this routine,
                        // at once and from here, as a new routine would, instead of one made for
                        // every trip.
                        position = restPoint = transform.LocalPosition;
                        state = TransportState.Starting;
                        goto case TransportState.Starting;
                    }

                    if (!WalkTo(restPoint))
                    {
                        waiter.CompleteTransport();
                        return false;
                    }

                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>
        /// Called only while timer is above zero, so duration, set together with it, cannot be zero
        /// in the division. With a duration of 2.5 and 2 seconds left the bar shows 0.5 / 2.5 =
        /// 0.2.
        /// </summary>
        private void CountDown()
        {
            timer -= waiter.FrameSeconds;
            waiter.SetProgress((float)((duration - timer) / duration));
        }

        /// <summary>
        /// Returns false only on the frame after the one that lands on the target. At 240 units per
        /// second, a frame of 1/60 second moves the waiter at most 4 units.
        /// </summary>
        private bool WalkTo(Vector3 target)
        {
            var speed = waiter.GetWalkingSpeed();
            return StepTowards(transform, ref position, target, waiter.FrameSeconds * speed);
        }
    }
}
