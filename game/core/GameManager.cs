using System.Globalization;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan;

/// <summary>A new cash total, or a new idle income per second.</summary>
public delegate void CashChange(double newCash);

/// <summary>
/// Owns the running game: builds the building from the saved game when the scene starts, is the
/// one place where cash and diamonds change, tells its subscribers whenever the cash total or
/// the idle income changes, adds bought floors and keeps the register of tutorial steps.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>Raised with the new cash total after every change, and once at the end of start-up.</summary>
    public event CashChange? OnCashChange;

    /// <summary>Raised with the new idle income per second after every recomputation.</summary>
    public event CashChange? OnIdleCashChange;

    /// <summary>Floors, index = floor number; the elevator walks this very list, so added floors need no further call.</summary>
    public readonly List<KitchenController> Kitchens = [];

    /// <summary>The data manager's live record (not a copy), set at start-up.</summary>
    public Database Database { get; private set; } = null!;

    public ElevatorController Elevator { get; set; } = null!;

    public RestaurantController Restaurant { get; set; } = null!;

    public BoostManager boostManager = null!;
    public BarrierController barrier = null!;
    public Label idleCashText = null!;
    public Label mainScreenCash = null!;
    public Label? shopScreenCash;
    public Label mainScreenDiamond = null!;
    public Label? shopScreenDiamond;

    private readonly AmountText cashAmount = new();
    private readonly AmountText shopCashAmount = new();
    private readonly AmountText idleAmount = new();

    /// <summary>Copied once per floor under <see cref="kitchenContent"/>.</summary>
    public Template floorTemplate = null!;

    /// <summary>The container of the floor views, laid out in child order; its first child is the barrier.</summary>
    public Transform kitchenContent = null!;

    /// <summary>True once the start-up sequence has run.</summary>
    public bool HasStarted { get; private set; }

    protected override void Awake() => Time.TargetFrameRate = 60;

    protected override void Start()
    {
        Database = DataManager.Instance.Database;
        var current = Database.CurrentRestaurant;

        SetDiamondLabels();
        SetCashLabels();
        ShowIdle(current.idleCash);

        Kitchens.Clear();
        foreach (var data in current.kitchen)
        {
            var floor = CreateFloor();
            floor.Initialize(data);
            Kitchens.Add(floor);
        }

        Elevator.Initialize(current.elevator, Kitchens);
        Restaurant.Initialize(current.restaurant);
        SeatManagers(current.profile);
        barrier.Initialize();
        boostManager.Initialize();
        HasStarted = true;
        var settings = PlayerSettings.Instance;
        settings.Changed += RefreshNumberLabels;
        WhenDestroyed(() => settings.Changed -= RefreshNumberLabels);
        OnCashChange?.Invoke(Database.cash);
    }

    /// <summary>Adds a signed amount (negative to spend) to the cash; no bound is enforced.</summary>
    public void SetCash(double cash)
    {
        Database.cash += cash;
        StatisticsTracker.CountCash(Database.statistics, cash);
        SetCashLabels();
        OnCashChange?.Invoke(Database.cash);
    }

    /// <summary>Adds a signed amount to the diamonds. Raises no event.</summary>
    public void SetDiamond(int diamond)
    {
        Database.diamond += diamond;
        StatisticsTracker.CountDiamonds(Database.statistics, diamond);
        SetDiamondLabels();
    }

    /// <summary>
    /// Recomputes the idle income per second: the share <c>idleCashRate</c> (percent) of the
    /// slowest stage, counting only floors with managers, and only while both the elevator and
    /// the restaurant have one. No boost enters here.
    /// </summary>
    public void IdleCashCompute()
    {
        double idle = 0;
        if (Elevator.ManagerController.HasManager && Restaurant.ManagerController.HasManager)
        {
            double s = 0;
            foreach (var kitchen in Kitchens)
            {
                if (kitchen.ManagerController.HasManager)
                {
                    s += kitchen.Properties.totalExtraction;
                }
            }

            var b = Math.Min(s, Math.Min(Elevator.ElevatorProperties.transportation, Restaurant.RestaurantProperties.transportation));
            idle = IncomeBreakdown.IdleIncome(b, GameProcess.Instance.Configuration.general.idleCashRate);
        }

        Database.CurrentRestaurant.idleCash = idle;
        OnIdleCashChange?.Invoke(idle);
        ShowIdle(idle);
    }

    /// <summary>
    /// Rewrites the amounts that only change with the game (the totals, the idle income, the
    /// piles) and lets every cash listener refresh: the player chose another number notation.
    /// </summary>
    public void RefreshNumberLabels()
    {
        SetCashLabels();
        ShowIdle(Database.CurrentRestaurant.idleCash);
        foreach (var kitchen in Kitchens)
        {
            kitchen.cashText.Text = GameUtilities.Currencies.Convert(kitchen.Data.cash);
        }

        Elevator.cashText.Text = GameUtilities.Currencies.Convert(Elevator.ElevatorData.cash);
        SetCash(0);
    }

    /// <summary>Adds the next floor at level 1; the barrier calls it when the player buys a floor.</summary>
    public void UnlockKitchen()
    {
        var floor = CreateFloor();
        var data = new KitchenData { level = 1, floor = Kitchens.Count, cash = 0 };
        floor.Initialize(data);
        Database.CurrentRestaurant.kitchen.Add(data);
        Kitchens.Add(floor);
        barrier.Refresh();
        if (Kitchens.Count == 1 && Elevator.ManagerController.HasManager)
        {
            Elevator.StartTransport();
        }
    }

    /// <summary>Reports the step, and the whole tutorial after step 6, then records it. Callers test <see cref="HasCompletedTutorial"/> first.</summary>
    public static void CompleteTutorial(int step)
    {
        Tracking.Instance.Tutorial_FinishStep(step);
        if (step == 6)
        {
            Tracking.Instance.Tutorial_Done();
        }

        DataManager.Instance.Database.tutorialCompleted.Add(step);
    }

    public static bool HasCompletedTutorial(int step) => DataManager.Instance.Database.tutorialCompleted.Contains(step);

    // The newest floor goes right after the container's first child (the barrier), so the older
    // floors follow in reverse order of creation and floor 0 ends up last, above the restaurant.
    private KitchenController CreateFloor()
    {
        var floor = Engine.Instantiate<KitchenController>(floorTemplate, kitchenContent);
        floor.Transform.SetSiblingIndex(1);
        return floor;
    }

    private void SeatManagers(List<ManagerProfile> profiles)
    {
        foreach (var profile in profiles)
        {
            if (!profile.assign)
            {
                continue;
            }

            ManagerController? seat = profile.location switch
            {
                Location.Restaurant => Restaurant.ManagerController,
                Location.Elevator => Elevator.ManagerController,
                _ => profile.kitchenFloor >= 0 && profile.kitchenFloor < Kitchens.Count ? Kitchens[profile.kitchenFloor].ManagerController : null,
            };

            // A kitchen manager of a floor that does not exist cannot come from this game's saves; it stays unseated.
            if (seat is null)
            {
                Log.Warning(string.Concat("[GameManager] A manager assigned to floor ", profile.kitchenFloor.ToString(CultureInfo.InvariantCulture), " has no such floor and stays unseated."));
                continue;
            }

            seat.ManagerAssign(profile);
        }
    }

    private void SetCashLabels()
    {
        cashAmount.Show(mainScreenCash, Database.cash);
        if (shopScreenCash is not null)
        {
            shopCashAmount.Show(shopScreenCash, Database.cash);
        }
    }

    private void SetDiamondLabels()
    {
        var text = Database.diamond.ToString(CultureInfo.InvariantCulture);
        mainScreenDiamond.Text = text;
        if (shopScreenDiamond is not null)
        {
            shopScreenDiamond.Text = text;
        }
    }

    private void ShowIdle(double idle) => idleAmount.Show(idleCashText, idle, "/s");
}
