/*
 * Fills the income panel from the figures PurchaseMarkers holds: its Breakdown and its Best
 * purchase. Show refreshes those markers, opens the panel and draws it; after Start, each Changed
 * event from the markers redraws it while it is showing. ShowBreakdown writes the labels and bars,
 * and takes its two sentences from LimitLine and AdviceLine, which build text only from their
 * arguments and change nothing on the panel. Labels left unset are skipped, while the per-location
 * arrays share one index order.
 */
using System.Globalization;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// The income breakdown, opened from the top bar's income figure: the three rates the idle income
/// is made of, which one limits it and by how much raising that one would lift it, and the
/// advisor's best next purchase. It follows the game while it is open.
/// </summary>
public sealed class IncomePopup : ScreenPopup<IncomePopup>
{
    public const string Position = "IncomePopup";

    protected override string Where => Position;

    public Label? idleText;

    /// <summary>Per location, in chain order (kitchens, elevator, restaurant): the rate, its bar and the "Slowest" tag.</summary>
    public Label[] rateTexts = [];
    public Label[] nameTexts = [];
    public Image[] rateBars = [];
    public SceneObject[] limitTags = [];
    public Label? limitText;
    public Label? adviceText;
    public Color barColor;
    public Color limitColor;

    public void Show()
    {
        var markers = PurchaseMarkers.Instance;
        // Refreshed first, because ShowBreakdown only reads the markers' stored Breakdown and Best
        // and computes no rates itself.
        markers.Refresh();
        Open();

        ShowBreakdown();
    }

    /// <summary>The advisor's line: what to buy, for how much, what it adds and when it has paid for itself.</summary>
    public static string AdviceLine(Purchase? best, bool advisorOn)
    {
        // Tested before the purchase, so the "off" line wins even when a best purchase is passed
        // in.
        if (!advisorOn)
        {
            return "The purchase advisor is off (Settings).";
        }

        if (best is not { } p)
        {
            return "No single purchase adds idle income yet.";
        }

        var payback = GameUtilities.DateTime.Convert(Seconds(p.Payback));
        return string.Concat("Best next: ", Describe(p), " for ", GameUtilities.Currencies.Convert(p.Price),
            "\n+", GameUtilities.Currencies.Convert(p.Gain), "/s, paid back in ", payback,
            p.Wait > 0 ? string.Concat(" (", GameUtilities.DateTime.Convert(Seconds(p.Wait)), " to afford)") : string.Empty);
    }

    /// <summary>"Floor 2 +10 levels", "Elevator +1 level", "a manager for the restaurant", "floor 4 with its manager".</summary>
    public static string Describe(Purchase purchase) => purchase.Kind switch
    {
        PurchaseKind.Level => string.Concat(PlaceName(purchase.Location, purchase.Floor), " +", Digits(purchase.Steps), purchase.Steps == 1 ? " level" : " levels"),
        PurchaseKind.Manager => string.Concat("a manager for ", purchase.Location == Location.Kitchen ? "floor " + Digits(purchase.Floor + 1) : StageName(purchase.Location).ToLowerInvariant()),
        _ => string.Concat("floor ", Digits(purchase.Floor + 1), " with its manager"),
    };

    protected override void Start()
    {
        // The handler keeps this one markers object and one delegate, so the removal on
        // destruction takes off exactly what was added. Otherwise the markers would go on calling
        // a destroyed panel.
        var markers = PurchaseMarkers.Instance;
        Action refresh = () =>
        {
            // Changes that arrive while the panel is closed are dropped; Show draws everything
            // anew anyway.
            if (IsShowing)
            {
                ShowBreakdown();
            }
        };
        markers.Changed += refresh;
        WhenDestroyed(() => markers.Changed -= refresh);
    }

    private void ShowBreakdown()
    {
        var markers = PurchaseMarkers.Instance;
        var breakdown = markers.Breakdown;
        var game = GameManager.Instance;
        if (idleText is not null)
        {
            idleText.Text = string.Concat(GameUtilities.Currencies.Convert(breakdown.Idle), "/s while you are away");
        }

        var managed = 0;
        foreach (var floor in game.Kitchens)
        {
            managed += floor.ManagerController.HasManager ? 1 : 0;
        }

        // This order is the index into rateTexts, rateBars, limitTags and nameTexts, so the scene
        // must fill them in the same order.
        Span<Location> order = [Location.Kitchen, Location.Elevator, Location.Restaurant];
        var top = Math.Max(breakdown.Kitchens, Math.Max(breakdown.Elevator, breakdown.Restaurant));
        // Only rateTexts bounds the loop: rateBars and limitTags need at least as many entries as
        // are visited here.
        for (var i = 0; i < order.Length && i < rateTexts.Length; i++)
        {
            var rate = breakdown.RateOf(order[i]);
            var limiting = breakdown.Limiting == order[i];
            rateTexts[i].Text = string.Concat(GameUtilities.Currencies.Convert(rate), "/s");
            // Bars are relative to the largest rate: rates of 50, 200 and 100 fill 0.25, 1 and
            // 0.5. With all rates at zero the bars stay empty instead of dividing zero by zero.
            rateBars[i].FillAmount = top > 0 ? (float)(rate / top) : 0f;
            rateBars[i].Color = limiting ? limitColor : barColor;
            limitTags[i].SetActive(limiting);
        }

        if (nameTexts.Length > 2)
        {
            nameTexts[0].Text = string.Concat("Kitchens  (", Digits(managed), " of ", Digits(game.Kitchens.Count), " floors managed)");
            nameTexts[1].Text = game.Elevator.ManagerController.HasManager ? "Elevator" : "Elevator  (no manager)";
            nameTexts[2].Text = game.Restaurant.ManagerController.HasManager ? "Restaurant" : "Restaurant  (no manager)";
        }

        if (limitText is not null)
        {
            limitText.Text = LimitLine(breakdown, game);
        }

        if (adviceText is not null)
        {
            adviceText.Text = AdviceLine(markers.Best, PlayerSettings.Instance.AdvisorEnabled);
        }
    }

    /// <summary>Which stage limits the income and what raising it would bring.</summary>
    public static string LimitLine(IncomeBreakdown breakdown, GameManager game)
    {
        if (!breakdown.Staffed)
        {
            var elevator = game.Elevator.ManagerController.HasManager;
            var restaurant = game.Restaurant.ManagerController.HasManager;
            var missing = !elevator && !restaurant ? "the elevator and the restaurant each need" : !elevator ? "the elevator needs" : "the restaurant needs";
            return string.Concat("No idle income yet: ", missing, " a manager.");
        }

        // Handled before the general sentence: with no kitchen income the useful step is a manager
        // on a floor, not raising a stage.
        if (breakdown.Limiting == Location.Kitchen && breakdown.Kitchens <= 0)
        {
            return "No floor has a manager yet: a floor adds to the idle income\nonce a manager runs it.";
        }

        // Both values are read without a null check, so a staffed breakdown has to carry Limiting
        // and NextLimit; a null in either throws here.
        var limiting = StageName(breakdown.Limiting!.Value);
        var next = StageName(breakdown.NextLimit!.Value).ToLowerInvariant();
        // No lift means that raising the limiting stage alone gains nothing, as the next one
        // already holds the income at that rate.
        if (breakdown.Lift <= 0)
        {
            return string.Concat(limiting, " and ", next, " limit the income at the same rate:\nraise both to lift it.");
        }

        // The kitchens are plural and the other stages singular, so verb and pronoun follow the
        // stage. Elevator before kitchens gives "The elevator limits the income. Raising it lifts
        // it by up to +…/s, until the kitchens limit."
        return string.Concat(limiting, " limit", breakdown.Limiting == Location.Kitchen ? string.Empty : "s", " the income. Raising ",
            breakdown.Limiting == Location.Kitchen ? "them" : "it", " lifts it\nby up to +", GameUtilities.Currencies.Convert(breakdown.Lift), "/s, until ", next, " limit",
            breakdown.NextLimit == Location.Kitchen ? "." : "s.");
    }

    /// <summary>
    /// Capitalised to start a sentence; callers lower the case when the name stands inside one.
    /// </summary>
    private static string StageName(Location location) => location switch
    {
        Location.Kitchen => "The kitchens",
        Location.Elevator => "The elevator",
        _ => "The restaurant",
    };

    /// <summary>
    /// Floors count from 0 in the data and from 1 on screen, so floor 1 reads "Floor 2".
    /// </summary>
    private static string PlaceName(Location location, int floor) => location switch
    {
        Location.Kitchen => string.Concat("Floor ", Digits(floor + 1)),
        Location.Elevator => "Elevator",
        _ => "Restaurant",
    };

    /// <summary>
    /// Rounds up, so 0.2 seconds shows as 1 and not 0. Waits too long for an int, infinity
    /// included, are capped before the cast, which could not represent them.
    /// </summary>
    private static int Seconds(double seconds) => seconds >= int.MaxValue ? int.MaxValue : (int)Math.Ceiling(seconds);

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
