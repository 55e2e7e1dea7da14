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

    // Made once per waiter, so a trip allocates only its own routine.
    private Action<string, float, bool> updateAnimation = null!;
    private Action<float> updateProgress = null!;
    private Action<double> updateCashText = null!;
    private Func<float> getWalkSpeed = null!;
    private Action onComplete = null!;

    protected override string WorkerName => "waiter";

    protected override void Awake()
    {
        base.Awake();
        updateAnimation = ApplyAnimationSpeed;
        updateProgress = SetProgress;
        updateCashText = SetCashText;
        getWalkSpeed = GetWalkingSpeed;
        onComplete = CompleteTransport;
    }

    public void Initialize(ElevatorController elevatorController, RestaurantController restaurantController)
    {
        this.elevatorController = elevatorController;
        this.restaurantController = restaurantController;
        gatheringPoint = restaurantController.GatheringPoint.LocalPosition;
        exploitedPoint = restaurantController.ExploitedPoint.LocalPosition;
    }

    public void StartTransport()
    {
        if (!Idle)
        {
            return;
        }

        Idle = false;
        StartRoutine(new TransportIterator(
            Transform, restaurantController, elevatorController, updateAnimation, updateProgress, updateCashText, getWalkSpeed, onComplete,
            Transform.LocalPosition, gatheringPoint, exploitedPoint));
    }

    public void CompleteTransport()
    {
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
    public sealed class TransportIterator(
        Transform transform,
        RestaurantController restaurant,
        ElevatorController elevator,
        Action<string, float, bool> updateAnimation,
        Action<float> updateProgress,
        Action<double> updateCashText,
        Func<float> getWalkSpeed,
        Action onComplete,
        Vector3 restPoint,
        Vector3 gatherPoint,
        Vector3 exploitPoint) : IEnumerator
    {
        private TransportState state = TransportState.Starting;
        private Vector3 position = transform.LocalPosition;
        private double totalCashTransfer;
        private double timer;
        private double duration;

        public TransportState State => state;

        /// <summary>The cash the waiter carries.</summary>
        public double TotalCashTransfer => totalCashTransfer;

        public object? Current => null;

        public bool MoveNext()
        {
            var boost = restaurant.BoostController;
            var properties = restaurant.RestaurantProperties;
            var rate = properties.loadingSpeed * boost.loadingSpeedBoost;
            var per = properties.loadPerWaiter * boost.loadExpansionBoost;
            switch (state)
            {
                case TransportState.Starting:
                    updateAnimation(TransporterController.Walk, boost.walkingSpeedBoost, false);
                    totalCashTransfer = 0;
                    state = TransportState.MoveForward;
                    return true;
                case TransportState.MoveForward:
                    if (Walking.Reached(position, exploitPoint))
                    {
                        state = TransportState.LoadResource;
                        elevator.ProcessWaiter(transform, true);
                        updateAnimation(TransporterController.Work, 1f, false);
                        var pile = elevator.ElevatorData.cash;
                        var a = pile > per ? per : pile;
                        timer = duration = a / rate;
                    }
                    else
                    {
                        WalkTo(exploitPoint);
                    }

                    return true;
                case TransportState.LoadResource:
                    if (timer > 0)
                    {
                        CountDown();
                    }
                    else
                    {
                        updateProgress(-1f);
                        var pile = elevator.ElevatorData.cash;
                        var a = pile <= per ? pile : per;
                        totalCashTransfer = a;
                        elevator.SetCash(-a);
                        updateCashText(a);
                        elevator.ProcessWaiter(transform, false);
                        updateAnimation(a > 0 ? TransporterController.Carry : TransporterController.Walk, boost.walkingSpeedBoost, true);
                        state = TransportState.MoveBack;
                    }

                    return true;
                case TransportState.MoveBack:
                    if (Walking.Reached(position, gatherPoint))
                    {
                        if (totalCashTransfer == 0)
                        {
                            updateAnimation(TransporterController.Walk, boost.walkingSpeedBoost, true);
                            state = TransportState.Resting;
                        }
                        else
                        {
                            updateAnimation(TransporterController.Work, 1f, false);
                            timer = duration = totalCashTransfer / rate;
                            state = TransportState.UnloadResource;
                        }
                    }
                    else
                    {
                        WalkTo(gatherPoint);
                    }

                    return true;
                case TransportState.UnloadResource:
                    if (timer > 0)
                    {
                        CountDown();
                    }
                    else
                    {
                        updateProgress(-1f);
                        restaurant.SetCash(totalCashTransfer);
                        updateCashText(0);
                        updateAnimation(TransporterController.Walk, boost.walkingSpeedBoost, true);
                        state = TransportState.Resting;
                    }

                    return true;
                case TransportState.Resting:
                    if (restaurant.ManagerController.HasManager || Walking.Reached(position, restPoint))
                    {
                        onComplete();
                        return false;
                    }

                    WalkTo(restPoint);
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        private void CountDown()
        {
            timer -= Time.DeltaTime;
            updateProgress((float)((duration - timer) / duration));
        }

        private void WalkTo(Vector3 target) => position = StepTowards(transform, position, target, getWalkSpeed());
    }
}
