using System.Numerics;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// Keeps the income breakdown and the best next purchase up to date with the game, and puts two
/// markers on the buttons they name: a quiet one on the level button of the location that limits
/// the idle income, and a star on the button of the best purchase (unless the player switched the
/// advisor off). It works out both again after a change of cash or idle income, at most a few
/// times a second, since cash changes with every delivery.
/// </summary>
public sealed class PurchaseMarkers : Singleton<PurchaseMarkers>
{
    /// <summary>Seconds between two workings-out while the cash keeps changing.</summary>
    public const float Interval = 0.25f;

    // The markers' size on the elevator's narrow card.
    private const float ElevatorScale = 0.7f;

    public Transform? limitMarker;
    public Transform? adviceMarker;

    private readonly BuildingState building = new();
    private readonly List<Purchase> options = [];
    private bool dirty = true;
    private float sinceLast = Interval;

    /// <summary>Raised after every working-out.</summary>
    public event Action? Changed;

    public IncomeBreakdown Breakdown { get; private set; }

    /// <summary>The best next purchase, whether or not its marker shows; null when none adds idle income.</summary>
    public Purchase? Best { get; private set; }

    /// <summary>The floor whose level button carries the limit marker when the kitchens limit; -1 otherwise.</summary>
    public int LimitFloor { get; private set; } = -1;

    /// <summary>The button the limit marker sits on, or null when it is hidden.</summary>
    public Transform? LimitTarget { get; private set; }

    /// <summary>The button the advisor's star sits on, or null when it is hidden.</summary>
    public Transform? AdviceTarget { get; private set; }

    /// <summary>Works both out at the next frame.</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>Works out the breakdown and the best purchase now and moves the markers.</summary>
    public void Refresh()
    {
        dirty = false;
        sinceLast = 0;
        var game = GameManager.Instance;
        if (!game.HasStarted)
        {
            return;
        }

        var formulas = GameProcess.Instance.Formulas;
        building.CaptureFrom(game);
        Breakdown = IncomeBreakdown.Of(building, formulas.Configuration.general.idleCashRate);
        PurchaseAdvisor.Options(formulas, building, options);
        Best = null;
        Purchase? bestKitchenLevel = null;
        foreach (var option in options)
        {
            if (Best is not { } b || option.Payback < b.Payback || (option.Payback == b.Payback && option.Price < b.Price))
            {
                Best = option;
            }

            if (option is { Kind: PurchaseKind.Level, Location: Location.Kitchen }
                && (bestKitchenLevel is not { } k || option.Payback < k.Payback))
            {
                bestKitchenLevel = option;
            }
        }

        // The kitchens limit together; the floor whose levels pay back soonest carries the marker.
        LimitFloor = Breakdown.Limiting == Location.Kitchen && bestKitchenLevel is { } kitchen ? kitchen.Floor : -1;
        LimitTarget = Breakdown.Limiting switch
        {
            Location.Kitchen when LimitFloor >= 0 => LevelButton(game, Location.Kitchen, LimitFloor),
            Location.Elevator or Location.Restaurant => LevelButton(game, Breakdown.Limiting.Value, 0),
            _ => null,
        };
        AdviceTarget = PlayerSettings.Instance.AdvisorEnabled && Best is { } best ? ButtonOf(game, best) : null;
        Place(limitMarker, LimitTarget, SpotOf(game, LimitTarget, advice: false));
        Place(adviceMarker, AdviceTarget, SpotOf(game, AdviceTarget, advice: true));
        Changed?.Invoke();
    }

    /// <summary>The button a purchase is made with: a level button, a manager's seat, the barrier's cash button.</summary>
    public static Transform? ButtonOf(GameManager game, Purchase purchase) => purchase.Kind switch
    {
        PurchaseKind.Level => LevelButton(game, purchase.Location, purchase.Floor),
        PurchaseKind.Manager => Seat(game, purchase.Location, purchase.Floor),
        _ => game.barrier.enable.unlockCashButton?.Transform,
    };

    private static Transform? LevelButton(GameManager game, Location location, int floor) => location switch
    {
        Location.Kitchen => floor < game.Kitchens.Count ? game.Kitchens[floor].levelText.Transform.Parent : null,
        Location.Elevator => game.Elevator.levelText.Transform.Parent,
        _ => game.Restaurant.levelText.Transform.Parent,
    };

    private static Transform? Seat(GameManager game, Location location, int floor)
    {
        var manager = location switch
        {
            Location.Kitchen => floor < game.Kitchens.Count ? game.Kitchens[floor].ManagerController : null,
            Location.Elevator => game.Elevator.ManagerController,
            _ => game.Restaurant.ManagerController,
        };
        return manager?.emptyManager?.Transform.Parent;
    }

    protected override void Start()
    {
        var game = GameManager.Instance;
        var settings = PlayerSettings.Instance;
        CashChange markDirty = _ => dirty = true;
        game.OnCashChange += markDirty;
        game.OnIdleCashChange += markDirty;
        settings.Changed += Refresh;
        WhenDestroyed(() =>
        {
            game.OnCashChange -= markDirty;
            game.OnIdleCashChange -= markDirty;
            settings.Changed -= Refresh;
        });
        Place(limitMarker, null, default);
        Place(adviceMarker, null, default);
    }

    protected override void Update()
    {
        sinceLast += Time.DeltaTime;
        if (dirty && sinceLast >= Interval)
        {
            Refresh();
        }
    }

    /// <summary>
    /// Where a marker stands on its button. A level card has text from edge to edge and a title
    /// above it (the restaurant's, the elevator's), so its markers hang from its bottom corners,
    /// clear of the level text, the title and the level-up arrows beside it; the elevator's card is
    /// too narrow for that, so they sit smaller on the middle of its sides, in the card's margins.
    /// Elsewhere (a seat, the barrier's button) the clock takes the top-left corner, the star the
    /// top-right one.
    /// </summary>
    private static Spot SpotOf(GameManager game, Transform? target, bool advice)
    {
        if (target is null)
        {
            return default;
        }

        if (target == game.Elevator.levelText.Transform.Parent)
        {
            return advice ? new Spot(new Vector2(1f, 0.5f), new Vector2(4, 0), ElevatorScale) : new Spot(new Vector2(0f, 0.5f), new Vector2(-2, 0), ElevatorScale);
        }

        if (IsLevelCard(game, target))
        {
            return advice ? new Spot(new Vector2(1f, 0f), new Vector2(4, -6), 1f) : new Spot(new Vector2(0f, 0f), new Vector2(-4, -6), 1f);
        }

        return advice ? new Spot(new Vector2(1f, 1f), new Vector2(-2, -2), 1f) : new Spot(new Vector2(0f, 1f), new Vector2(4, -4), 1f);
    }

    private static bool IsLevelCard(GameManager game, Transform target)
    {
        if (target == game.Restaurant.levelText.Transform.Parent)
        {
            return true;
        }

        foreach (var kitchen in game.Kitchens)
        {
            if (target == kitchen.levelText.Transform.Parent)
            {
                return true;
            }
        }

        return false;
    }

    private void Place(Transform? marker, Transform? target, Spot spot)
    {
        if (marker is null)
        {
            return;
        }

        if (target is null)
        {
            marker.SceneObject.SetActive(false);
            marker.SetParent(Transform);
            return;
        }

        if (marker.Parent != target)
        {
            marker.SetParent(target);
        }

        marker.Anchor(spot.Corner, new Vector2(0.5f, 0.5f));
        marker.AnchoredPosition = spot.Offset;
        marker.LocalScale = new Vector3(spot.Scale, spot.Scale, 1f);
        marker.SetAsLastSibling();
        marker.SceneObject.SetActive(true);
    }

    /// <summary>A marker's place: the corner of its button it is anchored to, its offset from there, its size.</summary>
    private readonly record struct Spot(Vector2 Corner, Vector2 Offset, float Scale);
}
