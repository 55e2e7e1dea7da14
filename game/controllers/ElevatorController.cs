using System.Collections;
using System.Numerics;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// The elevator shaft: on each trip the cabin rises from its resting point to floor 0, loads the
/// floors' piles in order until it is full or every floor was visited, comes back down and unloads
/// onto its own pile, which the waiters collect.
/// </summary>
public sealed class ElevatorController : Behaviour
{
    /// <summary>Height of the cabin's fill bar when full; a non-empty cabin shows at least 30.</summary>
    public const float FillHeight = 116f;
    public const float MinimumFillHeight = 30f;

    public Label cashText = null!;
    public Label cabinText = null!;
    public Label levelText = null!;
    public SceneObject progress = null!;
    public Image processFill = null!;
    public SceneObject[] levelUp = [];

    /// <summary>The cabin's resting point at the bottom; a sibling of the cabin.</summary>
    public Transform cabinPoint = null!;
    public Transform targetCabin = null!;

    /// <summary>Shown while at least one waiter takes cash from the bottom pile.</summary>
    public SceneObject? productFX;

    /// <summary>The cabin's fill bar; its height shows how full the cabin is.</summary>
    public Transform productFill = null!;
    public SceneObject? tutorial_3;
    public SceneObject? tutorial_4;

    private readonly HashSet<Transform> waiters = [];
    private readonly AmountText pileText = new();
    private readonly AmountText cabinAmount = new();
    private bool isTransporting;
    private BoostController boostController = null!;

    // Made once, so a trip allocates only its own routine.
    private Action<float> setCabinLoad = null!;
    private Action<float> onProgress = null!;
    private Func<double, bool> onComplete = null!;
    private Func<ElevatorProperties> getProperties = null!;

    public ElevatorProperties ElevatorProperties { get; private set; }

    public ElevatorData ElevatorData { get; private set; } = null!;

    /// <summary>The game manager's own floor list, read live.</summary>
    public List<KitchenController> KitchenControllers { get; private set; } = null!;

    public ManagerController ManagerController { get; private set; } = null!;

    public BoostController BoostController => boostController;

    /// <summary>True while a trip routine runs.</summary>
    public bool IsTransporting => isTransporting;

    public void Initialize(ElevatorData data, List<KitchenController> kitchens)
    {
        boostController = GetComponent<BoostController>()
            ?? throw new InvalidOperationException("The elevator needs a BoostController on its object.");
        ManagerController = GetComponent<ManagerController>()
            ?? throw new InvalidOperationException("The elevator needs a ManagerController on its object.");
        ElevatorData = data;
        KitchenControllers = kitchens;
        waiters.Clear();
        setCabinLoad = SetCabinLoad;
        onProgress = SetProgress;
        onComplete = FinishedTransport;
        getProperties = GetCurrentProperties;
        ManagerController.managerAssign = StartTransport;
        var cashSource = GameManager.Instance;
        cashSource.OnCashChange += OnCashChange;
        WhenDestroyed(() => cashSource.OnCashChange -= OnCashChange);
        boostController.Reset();
        SetCabinLoad(0);
        tutorial_3?.SetActive(!GameManager.HasCompletedTutorial(3) && GameManager.HasCompletedTutorial(2));
        tutorial_4?.SetActive(!GameManager.HasCompletedTutorial(4) && GameManager.HasCompletedTutorial(3));
        UpdateUI();
    }

    /// <summary>Recomputes the properties; the number of floors enters only here.</summary>
    public void UpdateUI()
    {
        var floors = MathF.Max(1f, KitchenControllers.Count);
        ElevatorProperties = GameProcess.Instance.GetElevatorProperties(floors, ElevatorData.level);
        pileText.Show(cashText, ElevatorData.cash);
        levelText.Text = LocationDisplay.LevelText(ElevatorData.level);
    }

    public ElevatorProperties GetCurrentProperties() => ElevatorProperties;

    public void SetCabinLoad(float transportLoad)
    {
        cabinAmount.Show(cabinText, transportLoad);
        productFill.SizeDelta = new Vector2(productFill.SizeDelta.X, FillBarHeight(transportLoad, ElevatorProperties.load * boostController.loadExpansionBoost));
    }

    /// <summary>0 when empty, otherwise the share of the capacity times 116, kept within 30 to 116.</summary>
    public static float FillBarHeight(float load, double capacity)
    {
        if (load == 0f)
        {
            return 0f;
        }

        var h = (float)(load / capacity * FillHeight);
        return h < MinimumFillHeight ? MinimumFillHeight : h > FillHeight ? FillHeight : h;
    }

    public void SetProgress(float percentage)
    {
        progress.SetActive(percentage >= 0f);
        processFill.FillAmount = MathF.Max(percentage, 0f);
    }

    /// <summary>Adds a signed amount to the bottom pile: a trip adds, waiters take.</summary>
    public void SetCash(double cash)
    {
        ElevatorData.cash += cash;
        pileText.Show(cashText, ElevatorData.cash);
        if (cash > 0 && !GameManager.HasCompletedTutorial(4))
        {
            tutorial_4?.SetActive(true);
        }
    }

    /// <summary>Starts a trip; ignored during a trip and while there are no floors.</summary>
    public void StartTransport()
    {
        if (isTransporting || KitchenControllers.Count == 0)
        {
            return;
        }

        isTransporting = true;
        StartTrip();
        if (GameManager.HasCompletedTutorial(2) && !GameManager.HasCompletedTutorial(3))
        {
            GameManager.CompleteTutorial(3);
            tutorial_3?.SetActive(false);
        }
    }

    /// <summary>A trip ended with its cash; true when a manager sends the cabin straight on, in the same routine.</summary>
    public bool FinishedTransport(double transportedCash)
    {
        SetCash(transportedCash);
        if (ManagerController.HasManager)
        {
            return true;
        }

        isTransporting = false;
        return false;
    }

    /// <summary>A waiter starts (true) or ends (false) taking cash from the bottom pile.</summary>
    public void ProcessWaiter(Transform waiterTF, bool isUnloading)
    {
        if (isUnloading)
        {
            waiters.Add(waiterTF);
        }
        else
        {
            waiters.Remove(waiterTF);
        }

        productFX?.SetActive(waiters.Count > 0);
    }

    public void OnCashChange(double cash)
    {
        var n = GameProcess.Instance.GetMaxUpgradeLevel(cash, boostController.upgradeCostReduced, ElevatorData.level, Location.Elevator, 0);
        LocationDisplay.ShowLevelUp(levelUp, n);
    }

    /// <summary>The elevator's manager button: opens the manager screen for the elevator.</summary>
    public void ShowManagerProfile() => ManagerPopup.Instance.Show(this);

    /// <summary>The elevator's level button: opens its upgrade panel, which lives on this object.</summary>
    public void ShowElevatorProperties() => GetComponent<ElevatorPopup>()?.Show();

    /// <summary>Shows the step-3 hint; the floors call it while their piles change.</summary>
    public void Tutorial_3() => tutorial_3?.SetActive(true);

    private void StartTrip() =>
        StartRoutine(new TransportingIterator(setCabinLoad, onProgress, onComplete, getProperties, targetCabin, cabinPoint, KitchenControllers, boostController));

    /// <summary>The states of a trip, one step per frame.</summary>
    public enum TransportState
    {
        Starting = 0,
        MoveUp = 1,
        LoadResource = 2,
        MoveDown = 3,
        UnloadResource = 4,
        Resting = 5,
    }

    /// <summary>
    /// One trip of the cabin. The cabin moves in its parent's space and the routine keeps its
    /// position there itself, so a cabin that has landed on its target holds exactly the target's
    /// coordinates: neither a round trip through scene units in a hierarchy scaled by 0.01 nor a
    /// local position read back from the transform (which the engine derives from its anchors) is
    /// exact, and a cabin waiting for an exact match of heights could wait at its floor for ever.
    /// Distances and speeds are still scene units.
    /// </summary>
    public sealed class TransportingIterator(
        Action<float> setCabinLoad,
        Action<float> onProgress,
        Func<double, bool> onComplete,
        Func<ElevatorProperties> getProperties,
        Transform cabinTransform,
        Transform restingPosition,
        List<KitchenController> kitchens,
        BoostController boost) : IEnumerator
    {
        private TransportState state = TransportState.Starting;
        private Vector3 position = cabinTransform.LocalPosition;
        private int kitchenIndex;
        private float transferDuration;
        private float loadingTimer;
        private double totalCashTransport;

        public TransportState State => state;

        /// <summary>The floor the cabin is heading for or loading at.</summary>
        public int KitchenIndex => kitchenIndex;

        /// <summary>The cash in the cabin.</summary>
        public double TotalCashTransport => totalCashTransport;

        public object? Current => null;

        public bool MoveNext()
        {
            var properties = getProperties();
            var speed = properties.movementSpeed * boost.movementSpeedBoost;
            var capacity = properties.load * boost.loadExpansionBoost;
            var rate = properties.loadingSpeed * boost.loadingSpeedBoost;
            switch (state)
            {
                case TransportState.Starting:
                    totalCashTransport = 0;
                    setCabinLoad(0);
                    kitchenIndex = -1;
                    NextFloor();
                    return true;
                case TransportState.MoveUp:
                {
                    var kitchen = kitchens[kitchenIndex];
                    var target = position with { Y = HeightInCabinSpace(kitchen.Transform) };
                    if (position.Y == target.Y)
                    {
                        var pile = kitchen.Data.cash;
                        if (pile == 0)
                        {
                            NextFloor();
                        }
                        else
                        {
                            loadingTimer = 0;
                            var a = pile + totalCashTransport > capacity ? capacity - totalCashTransport : pile;
                            transferDuration = (float)(a / rate);
                            state = TransportState.LoadResource;
                        }
                    }
                    else
                    {
                        MoveToward(target, speed);
                    }

                    return true;
                }

                case TransportState.LoadResource:
                    if (loadingTimer < transferDuration)
                    {
                        loadingTimer += Time.DeltaTime;
                        onProgress(loadingTimer / transferDuration);
                    }
                    else
                    {
                        onProgress(-1f);
                        Load(capacity);
                        if (totalCashTransport == capacity)
                        {
                            state = TransportState.MoveDown;
                        }
                        else
                        {
                            NextFloor();
                        }
                    }

                    return true;
                case TransportState.MoveDown:
                {
                    var rest = RestInCabinSpace();
                    if (SceneDistanceSquared(position, rest) < Walking.ReachedSquared)
                    {
                        if (totalCashTransport > 0)
                        {
                            loadingTimer = 0;
                            transferDuration = (float)(totalCashTransport / rate);
                            state = TransportState.UnloadResource;
                            return true;
                        }

                        if (Finish())
                        {
                            goto case TransportState.Starting;
                        }

                        return false;
                    }

                    MoveToward(rest, speed);
                    return true;
                }

                case TransportState.UnloadResource:
                    if (loadingTimer < transferDuration)
                    {
                        loadingTimer += Time.DeltaTime;
                        onProgress(loadingTimer / transferDuration);
                        return true;
                    }

                    if (Finish())
                    {
                        goto case TransportState.Starting;
                    }

                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        private void NextFloor()
        {
            kitchenIndex++;
            state = kitchenIndex < kitchens.Count ? TransportState.MoveUp : TransportState.MoveDown;
        }

        // The pile is read again now: chefs may have added to it while the cabin loaded. When the
        // capacity shrank below the cabin's cash (a skill ended), a is negative and goes back to the floor.
        private void Load(double capacity)
        {
            var kitchen = kitchens[kitchenIndex];
            var pile = kitchen.Data.cash;
            var a = capacity < pile + totalCashTransport ? capacity - totalCashTransport : pile;
            kitchen.SetCash(-a);
            totalCashTransport += a;
            setCabinLoad((float)totalCashTransport);
        }

        // True when the next trip goes on at once: it starts from where the cabin stands, in this
        // step, as a new routine would, instead of one made for every trip.
        private bool Finish()
        {
            onProgress(-1f);
            state = TransportState.Resting;
            var t = totalCashTransport;
            totalCashTransport = 0;
            setCabinLoad(0);
            if (!onComplete(t))
            {
                return false;
            }

            position = cabinTransform.LocalPosition;
            state = TransportState.Starting;
            return true;
        }

        private void MoveToward(Vector3 target, float speed)
        {
            var scale = SceneScale();
            var step = scale > 0f ? Time.DeltaTime * speed / scale : float.PositiveInfinity;
            position = Walking.MoveTowards(position, target, step);
            cabinTransform.LocalPosition = position;
        }

        // Scene units per unit of the cabin's parent space (0.01 under a canvas).
        private float SceneScale() => cabinTransform.Parent is { } parent ? MathF.Abs(parent.LossyScale.Y) : 1f;

        private float SceneDistanceSquared(Vector3 a, Vector3 b)
        {
            var scale = SceneScale();
            return (a - b).LengthSquared() * scale * scale;
        }

        private float HeightInCabinSpace(Transform t) => ToCabinSpace(t).Y;

        private Vector3 RestInCabinSpace() => ToCabinSpace(restingPosition);

        // Both points are taken relative to the nearest ancestor they share, so scrolling the
        // building (which moves that ancestor) does not change where the cabin has to stop.
        private Vector3 ToCabinSpace(Transform t)
        {
            var parent = cabinTransform.Parent;
            if (parent is null)
            {
                return t.Position;
            }

            if (ReferenceEquals(t.Parent, parent))
            {
                return t.LocalPosition;
            }

            var toShared = Matrix3x2.Identity;
            var shared = t;
            while (shared is not null && !IsAncestorOrSelf(shared, parent))
            {
                toShared *= shared.LocalMatrix;
                shared = shared.Parent;
            }

            var parentToShared = Matrix3x2.Identity;
            for (var p = parent; p is not null && !ReferenceEquals(p, shared); p = p.Parent)
            {
                parentToShared *= p.LocalMatrix;
            }

            Matrix3x2.Invert(parentToShared, out var inverse);
            var local = Vector2.Transform(Vector2.Transform(Vector2.Zero, toShared), inverse);
            return new Vector3(local, position.Z);
        }

        private static bool IsAncestorOrSelf(Transform candidate, Transform of)
        {
            for (var p = of; p is not null; p = p.Parent)
            {
                if (ReferenceEquals(p, candidate))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
