using System.Numerics;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// One chef: walks from its resting place to the floor's work station, cooks one load, carries it
/// to the floor's pile, and then starts again (with a manager) or walks back to rest.
/// </summary>
public sealed class TransporterController : Worker
{
    public const string Walk = "Run_01";
    public const string Carry = "Run_02";
    public const string Work = "Idle_02";
    public const string Rest = "Idle_01";

    private KitchenController kitchenController = null!;
    private Vector3 gatheringPoint;
    private Vector3 exploitedPoint;
    private Vector3 restingPosition;
    private float cookingTime;

    /// <summary>The floor's local position where the chef rests.</summary>
    public Vector3 RestingPosition => restingPosition;

    protected override string WorkerName => "chef";

    public void Initialize(KitchenController kitchenController)
    {
        this.kitchenController = kitchenController;
        restingPosition = Transform.LocalPosition;
        exploitedPoint = kitchenController.ExploitedPoint.LocalPosition;
        gatheringPoint = kitchenController.GatheringPoint.LocalPosition;
    }

    public void StartWorking()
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
        Idle = true;
        if (kitchenController.ManagerController.HasManager)
        {
            StartWorking();
        }
    }

    public float GetWalkSpeed() => walkingSpeed;

    public float GetCookingTime() => cookingTime;

    public void ApplyAnimationSpeed(string clip, float speed, bool flipSprite)
    {
        var properties = kitchenController.Properties;
        if (clip == Work)
        {
            cookingTime = (float)(properties.transporterCapacity / (properties.workingSpeed * speed));
        }
        else if (clip == Walk || clip == Carry)
        {
            walkingSpeed = properties.walkingSpeed * speed * movement;
        }

        PlayClip(clip, speed, flipSprite);
    }

    /// <summary>
    /// The trips of a chef: to the station, cooking, to the pile, and back to rest unless a manager
    /// keeps it going, trip after trip. The routine keeps the chef's local position itself (see <see cref="Worker.StepTowards"/>).
    /// A step of a walk reads only the routine's own fields and the frame's seconds: the walk's
    /// speed is taken from the chef when the walk starts, which is the only time it changes.
    /// </summary>
    public sealed class TransportIterator(TransporterController chef) : EveryFrameRoutine
    {
        private readonly Transform transform = chef.Transform;
        private readonly Time.State clock = chef.FrameTiming;
        private readonly Vector3 exploitPoint = chef.exploitedPoint;
        private readonly Vector3 gatherPoint = chef.gatheringPoint;
        private readonly Vector3 restPoint = chef.restingPosition;
        private TransportState state = TransportState.Starting;
        private Vector3 position = chef.Transform.LocalPosition;
        private float timer;
        private float duration;
        private float speed;
        private double transportedCash;

        public TransportState State => state;

        // Read from the chef, where the trip's rarer states need it: a field of its own would make
        // this object, which every frame's step reads all of, a cache line longer.
        private KitchenController Kitchen => chef.kitchenController;

        public override bool Step()
        {
            switch (state)
            {
                case TransportState.Starting:
                    StartWalk(Walk);
                    state = TransportState.MoveForward;
                    return true;
                case TransportState.MoveForward:
                    if (!WalkTo(exploitPoint))
                    {
                        chef.ApplyAnimationSpeed(Work, Kitchen.BoostController.cookingSpeedBoost, false);
                        timer = duration = chef.GetCookingTime();
                        state = TransportState.LoadResource;
                    }

                    return true;
                case TransportState.LoadResource:
                    if (timer > 0f)
                    {
                        timer -= clock.DeltaTime;
                        chef.SetProgress((duration - timer) / duration);
                    }
                    else
                    {
                        // The load is the capacity of the moment cooking ends, whatever the cooking took.
                        transportedCash = Kitchen.Properties.transporterCapacity;
                        chef.SetCashText(transportedCash);
                        chef.SetProgress(-1f);
                        StartWalk(Carry, flip: true);
                        state = TransportState.MoveBack;
                    }

                    return true;
                case TransportState.MoveBack:
                    if (!WalkTo(gatherPoint))
                    {
                        state = TransportState.UnloadResource;
                    }

                    return true;
                case TransportState.UnloadResource:
                    Kitchen.SetCash(transportedCash);
                    transportedCash = 0;
                    chef.SetCashText(0);
                    StartWalk(Walk, flip: true);
                    state = TransportState.Resting;
                    return true;
                case TransportState.Resting:
                    if (Kitchen.ManagerController.HasManager)
                    {
                        // A managed chef goes straight on: the next trip starts in this routine, at
                        // once, as a new routine would, instead of one made for every trip.
                        state = TransportState.Starting;
                        goto case TransportState.Starting;
                    }

                    if (!WalkTo(restPoint))
                    {
                        chef.ApplyAnimationSpeed(Rest, 1f, false);
                        chef.CompleteTransport();
                        return false;
                    }

                    return true;
                default:
                    return false;
            }
        }

        /// <summary>Starts a walk: the clip at the boost's walking speed, and the speed the steps take.</summary>
        private void StartWalk(string clip, bool flip = false)
        {
            chef.ApplyAnimationSpeed(clip, Kitchen.BoostController.walkingSpeedBoost, flip);
            speed = chef.GetWalkSpeed();
        }

        private bool WalkTo(Vector3 target) => StepTowards(transform, ref position, target, clock.DeltaTime * speed);
    }
}
