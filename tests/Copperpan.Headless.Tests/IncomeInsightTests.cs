/*
 * Builds small restaurants in the save, starts the real scene on them and checks which location is
 * named as holding back the idle income, what purchase is advised and where the two markers sit.
 * Prepare turns short strings such as "20m,3m" into floors, levels and managers inside the
 * callback given to GameHost.Start, so the state is in place before a test looks at the scene. The
 * tests then compare PurchaseMarkers, the IncomePopup texts and the controllers' own rates with
 * one another. PurchaseMarkers.Instance holds the shared result, so it must be refreshed, or the
 * game stepped, before its values are read.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;

namespace Copperpan.Headless.Tests;

/// <summary>The income breakdown and the advisor's markers on the real scene with the shipped balance.</summary>
public sealed class IncomeInsightTests
{
    /// <summary>
    /// Prepare copies these into each save, so no test can change the shared array through its
    /// database.
    /// </summary>
    private static readonly int[] AllSteps = [1, 2, 3, 4, 5, 6];

    // Floors as levels, "m" for a manager; the elevator's and the restaurant's levels and managers;
    // the location whose rate is the least with the shipped balance (none without both managers).
    public static TheoryData<string, string, string, Location?> Buildings => new()
    {
        { "1m", "1m", "1m", Location.Restaurant },
        { "12m", "1m", "1m", Location.Restaurant },
        { "1m", "30m", "1m", Location.Restaurant },
        { "20m,3m", "40m", "40m", Location.Kitchen },
        { "1m,1,5m", "3m", "25m", Location.Elevator },
        { "1,1", "10m", "10m", Location.Kitchen },
        { "4m", "4", "4m", null },
        { "4m", "4m", "4", null },
    };

    /// <summary>
    /// Each row is checked two ways: against the location written in the table, and against the
    /// least of the three rates read from the live controllers. A change in the balance can
    /// therefore fail the table while the arithmetic still holds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buildings))]
    public void TheLimitingLocationIsTheLeastRateAsTheIdleIncomeTakesIt(string floors, string elevator, string restaurant, Location? limiting)
    {
        using var game = GameHost.Start(db => Prepare(db, floors, elevator, restaurant));
        var markers = PurchaseMarkers.Instance;
        // Refreshing by hand avoids waiting for the markers' own interval; the breakdown is read
        // only afterwards, so it describes the prepared building.
        markers.Refresh();
        var breakdown = markers.Breakdown;

        // Recomputes the idle income from the same state, so the exact comparisons below do not
        // meet an older figure.
        game.Game.IdleCashCompute();
        Assert.Equal(limiting, breakdown.Limiting);

        // The rates as the controllers hold them, summed and compared as the idle income does.
        var kitchens = game.Kitchens.Where(k => k.ManagerController.HasManager).Sum(k => k.Properties.totalExtraction);
        // These two rates count even when the location has no manager, while the kitchen sum takes
        // managed floors only: "1m,1,5m" adds floors 0 and 2 and leaves out floor 1.
        var shaft = game.Elevator.ElevatorProperties.transportation;
        var hall = game.Restaurant.RestaurantProperties.transportation;
        Assert.Equal(kitchens, breakdown.Kitchens);
        Assert.Equal(shaft, breakdown.Elevator);
        Assert.Equal(hall, breakdown.Restaurant);
        Assert.Equal(game.Current.idleCash, breakdown.Idle);

        var staffed = game.Elevator.ManagerController.HasManager && game.Restaurant.ManagerController.HasManager;
        // Both managers are needed for any idle income. With "4m", "4", "4m" the limit is null and
        // the income 0, and the return keeps the code below from reading a null Limiting.
        if (!staffed)
        {
            Assert.Null(breakdown.Limiting);
            Assert.Equal(0, game.Current.idleCash);
            Assert.Null(markers.LimitTarget);
            return;
        }

        // The slowest stage sets the pace of the whole chain. For "1,1" no floor is managed, so
        // the kitchen sum is 0 and the kitchens are the limit.
        var least = Math.Min(kitchens, Math.Min(shaft, hall));
        Assert.Equal(least, breakdown.RateOf(breakdown.Limiting!.Value));
        Assert.Equal(IncomeBreakdown.IdleIncome(least, GameHost.Configuration.general.idleCashRate), game.Current.idleCash);

        // The quiet marker sits on the limiting location's level button (a managed floor's for the kitchens).
        var expected = breakdown.Limiting switch
        {
            Location.Elevator => game.Elevator.levelText.Transform.Parent,
            Location.Restaurant => game.Restaurant.levelText.Transform.Parent,
            _ => markers.LimitFloor >= 0 ? game.Kitchens[markers.LimitFloor].levelText.Transform.Parent : null,
        };
        // Both sides may be null: with "1,1" the kitchens limit the income, but no managed floor
        // exists to carry the marker, so LimitFloor is negative and there is no target.
        Assert.Same(expected, markers.LimitTarget);
        if (expected is not null)
        {
            Assert.Same(expected, markers.limitMarker!.Parent);
            Assert.True(markers.limitMarker.SceneObject.ActiveInHierarchy);
            // When a floor carries the marker it must be a managed one, because the other floors
            // add nothing to the kitchen sum.
            Assert.True(game.Kitchens.Count == 0 || markers.LimitFloor < 0 || game.Kitchens[markers.LimitFloor].ManagerController.HasManager);
        }
    }

    /// <summary>
    /// The steps build on each other: the advice is read while the panel is open, bought after it
    /// closes, and the advisor is switched off last because that removes the star the earlier
    /// checks need.
    /// </summary>
    [Fact]
    public void TheIncomeFigureOpensTheBreakdownAndTheStarFollowsTheAdvice()
    {
        // The restaurant is far behind the floor and the elevator, so its levels are the advice.
        using var game = GameHost.Start(db =>
        {
            Prepare(db, "20m", "20m", "1m");
            db.cash = 1e6;
        });
        var markers = PurchaseMarkers.Instance;
        game.Step();

        game.Click("Canvas/TopBar/Idle");
        var panel = IncomePopup.Instance;
        Assert.True(panel.IsShowing);
        Assert.Equal(Location.Restaurant, markers.Breakdown.Limiting);
        // Index 2 is the restaurant's tag, so it alone of the two checked here may be lit.
        Assert.True(panel.limitTags[2].ActiveSelf);
        Assert.False(panel.limitTags[0].ActiveSelf);
        Assert.StartsWith("The restaurant limits the income", panel.limitText!.Text, StringComparison.Ordinal);
        Assert.Equal(string.Concat(net.Tallowfen.Copperpan.Utils.GameUtilities.Currencies.Convert(markers.Breakdown.Idle), "/s while you are away"), panel.idleText!.Text);

        // Kept from before the purchase, both to know how many levels to buy and to compare with
        // the advice that follows.
        var best = markers.Best!.Value;
        Assert.Equal((PurchaseKind.Level, Location.Restaurant), (best.Kind, best.Location));
        Assert.StartsWith("Best next: Restaurant +", panel.adviceText!.Text, StringComparison.Ordinal);
        var hallButton = game.Restaurant.levelText.Transform.Parent;
        Assert.Same(hallButton, markers.AdviceTarget);
        Assert.True(markers.adviceMarker!.SceneObject.ActiveInHierarchy);
        game.Click(PopupPathOf(panel) + "/Popup/Card/Close");
        Assert.False(panel.IsShowing);

        // Buying what the star points at changes the building; the markers follow it.
        var levelBefore = game.Restaurant.RestaurantData.level;
        // The popup is opened before it is used, and the step is selected before Upgrade, since
        // one Upgrade call has to raise the level by the whole advised step count.
        game.Restaurant.ShowRestaurantProperties();
        var popup = game.Restaurant.GetComponent<RestaurantPopup>()!;
        popup.SelectUpgradeStep(best.Steps);
        popup.Upgrade();
        Assert.Equal(levelBefore + best.Steps, game.Restaurant.RestaurantData.level);
        // Two intervals leave room for a periodic refresh wherever in its cycle the purchase fell.
        game.RunSeconds(PurchaseMarkers.Interval * 2);
        // The new advice may still be a restaurant level; it only has to differ in some value from
        // the old one.
        Assert.NotEqual(best, markers.Best);

        // With the advisor switched off the star goes, the limit marker stays.
        PlayerSettings.Instance.AdvisorEnabled = false;
        // No step runs after the switch, so the star has to go at once and not at the next
        // refresh.
        Assert.Null(markers.AdviceTarget);
        Assert.False(markers.adviceMarker.SceneObject.ActiveInHierarchy);
        Assert.NotNull(markers.LimitTarget);
        // The panel was closed above, and showing it again brings its advice text up to date with
        // the setting.
        IncomePopup.Instance.Show();
        Assert.Equal("The purchase advisor is off (Settings).", panel.adviceText.Text);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The rows lack two managers, one manager, and a manager on any floor. In the first, one hire
    /// alone would still leave the income at 0, so no purchase is advised. Advice is matched by its
    /// beginning because a price follows "for".
    /// </summary>
    [Theory]
    [InlineData("3", "2", "2", "No idle income yet: the elevator and the restaurant each need a manager.", "No single purchase adds idle income yet.")]
    [InlineData("3m", "2m", "2", "No idle income yet: the restaurant needs a manager.", "Best next: a manager for the restaurant for")]
    [InlineData("3,1", "2m", "2m", "No floor has a manager yet: a floor adds to the idle income\nonce a manager runs it.", "Best next: a manager for floor 1 for")]
    public void AGameShortOfManagersIsToldWhatItNeeds(string floors, string elevator, string restaurant, string limit, string advice)
    {
        using var game = GameHost.Start(db =>
        {
            Prepare(db, floors, elevator, restaurant);
            db.cash = 1e7;
        });
        IncomePopup.Instance.Show();

        Assert.Equal(limit, IncomePopup.Instance.limitText!.Text);
        Assert.StartsWith(advice, IncomePopup.Instance.adviceText!.Text, StringComparison.Ordinal);
        // Holds for all rows: two lack a manager that any idle income needs, and the third has no
        // managed floor to mark.
        Assert.Null(PurchaseMarkers.Instance.LimitTarget);
        if (PurchaseMarkers.Instance.Best is { Kind: PurchaseKind.Manager } best)
        {
            // The star sits on the manager's seat that the hire fills.
            Assert.Same(PurchaseMarkers.ButtonOf(game.Game, best), PurchaseMarkers.Instance.AdviceTarget);
            // ButtonOf is part of the code under test, so the object's name checks independently
            // that it found a seat.
            Assert.Equal("Manager", PurchaseMarkers.Instance.AdviceTarget!.SceneObject.Name);
        }
        else
        {
            Assert.Null(PurchaseMarkers.Instance.AdviceTarget);
        }
    }

    // Where the markers land: on the elevator and the restaurant (a level-200 building whose
    // elevator lags), on the restaurant alone, on a floor's level button, and the star on a seat.
    public static TheoryData<string, string, string> MarkedBuildings => new()
    {
        { "200m,100m", "60m", "200m" },
        { "20m", "20m", "1m" },
        { "20m,3m", "40m", "40m" },
        { "3,1", "2m", "2m" },
    };

    /// <summary>
    /// Places the markers on different buttons and audits the drawn scene at both ends of the
    /// scroll range, where a marker could drift from its button or cover a text.
    /// </summary>
    [Theory]
    [MemberData(nameof(MarkedBuildings))]
    public void TheMarkersStayOnTheButtonTheyMarkAndCoverNoText(string floors, string elevator, string restaurant)
    {
        using var game = GameHost.Start(db =>
        {
            Prepare(db, floors, elevator, restaurant);
            db.cash = 1e7;
        });
        var markers = PurchaseMarkers.Instance;
        game.Step();
        // A building may show one marker or both; a marker without a target is dropped here.
        var shown = new[] { (markers.limitMarker!, markers.LimitTarget), (markers.adviceMarker!, markers.AdviceTarget) }
            .Where(m => m.Item2 is not null)
            .ToList();
        // Without this check a building with no marker would pass the loop below untested.
        Assert.NotEmpty(shown);

        // Problems from both scroll positions are gathered and reported together; the set drops
        // repeats and keeps a stable order.
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var position in new[] { 1f, 0f })
        {
            game.ScrollTo(position);
            // The audit has to follow these steps, so that it measures the scene after the scroll
            // has taken effect.
            game.Step(3);
            var audit = ViewAudit.Take();
            problems.UnionWith(audit.Overlaps());
            foreach (var (marker, target) in shown)
            {
                // Attached to its button and touching it, and nothing drawn over it.
                Assert.Same(target, marker.Parent);
                Assert.True(marker.SceneObject.ActiveInHierarchy);
                problems.UnionWith(audit.Touches(marker.SceneObject, target!.SceneObject));
                problems.UnionWith(audit.HiddenParts(marker.SceneObject));
            }
        }

        ViewAudit.AssertNone(problems);
    }

    private static string PopupPathOf(IncomePopup panel) => panel.SceneObject.Path;

    /// <summary>
    /// Expects a fresh database, since it appends to the floor and manager lists. "1m,1,5m" gives
    /// floors 0 to 2 at levels 1, 1 and 5, managers on floors 0 and 2, and the barrier at 3.
    /// </summary>
    private static void Prepare(Database db, string floors, string elevator, string restaurant)
    {
        db.tutorialCompleted = [.. AllSteps];
        var current = db.CurrentRestaurant;
        var index = 0;
        foreach (var part in floors.Split(','))
        {
            var (level, managed) = Stage(part);
            current.kitchen.Add(new KitchenData(level, index, 0));
            if (managed)
            {
                // A manager belongs to a floor through this index, which must equal the one given
                // to KitchenData.
                current.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = index });
            }

            // Unmanaged floors count too, or later managers would be assigned to the wrong floor.
            index++;
        }

        var (elevatorLevel, elevatorManaged) = Stage(elevator);
        current.elevator.level = elevatorLevel;
        if (elevatorManaged)
        {
            // The location alone identifies this seat, so kitchenFloor keeps its default.
            current.profile.Add(new ManagerProfile { assign = true, location = Location.Elevator });
        }

        var (restaurantLevel, restaurantManaged) = Stage(restaurant);
        current.restaurant.level = restaurantLevel;
        if (restaurantManaged)
        {
            current.profile.Add(new ManagerProfile { assign = true, location = Location.Restaurant });
        }

        // The barrier stands at the floor count, so no floor is for sale and the advice stays on levels.
        current.barrier.nextBarrierFloor = index;
    }

    /// <summary>
    /// "12m" becomes (12, true) and "4" becomes (4, false). An empty text or a lone "m" throws a
    /// FormatException.
    /// </summary>
    private static (int Level, bool Managed) Stage(string text) =>
        text.EndsWith('m') ? (int.Parse(text[..^1], System.Globalization.CultureInfo.InvariantCulture), true) : (int.Parse(text, System.Globalization.CultureInfo.InvariantCulture), false);
}
