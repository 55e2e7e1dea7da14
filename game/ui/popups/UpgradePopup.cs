using System.Globalization;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// What the three upgrade panels share: the step tabs, the step count, the level and milestone
/// display, the price with the upgrade-cost reduction, the milestone diamonds, the upgrade
/// button's look and the refresh on every cash change. Each panel supplies its location, its
/// property rows and the order in which an upgrade takes effect.
/// </summary>
public abstract class UpgradePopup : Behaviour
{
    /// <summary>What the milestone look-ups return when no milestone lies above the level.</summary>
    public const int NoNextBonus = int.MaxValue;

    /// <summary>The step that buys as many levels as the cash affords.</summary>
    public const int MaxStep = 0;

    /// <summary>The panel's root object, shown and hidden.</summary>
    public SceneObject? popup;
    public Label? title;
    public Label? currentLevel;

    /// <summary>The next milestone level, or "Boost maximum." when none is left.</summary>
    public Label? nextLevel;
    public Label? currentTotal;
    public Label? nextTotal;

    /// <summary>Progress from the last milestone to the next one, now and after the upgrade.</summary>
    public Image? currentLevelFill;
    public Image? nextLevelFill;

    /// <summary>The diamonds the upgrade earns; hidden when there are none.</summary>
    public Label? bonusDiamond;
    public Label? levelNumber;
    public Label? upgradePrice;

    /// <summary>Its sprite shows whether the upgrade is possible.</summary>
    public Image? upgradeButton;

    /// <summary>The highlight that marks the selected step tab.</summary>
    public Transform? handle;

    /// <summary>Tab positions: 0 = ×1, 1 = ×10, 2 = ×50, 3 = Max.</summary>
    public Transform[] selection = [];
    public Sprite? enableSprite;
    public Sprite? disableSprite;

    /// <summary>1, 10, 50, or <see cref="MaxStep"/> for as many levels as the cash affords.</summary>
    public int upgradeStep;

    private bool subscribed;

    /// <summary>True while the panel is open.</summary>
    public bool IsShowing => popup is not null && popup.ActiveSelf;

    /// <summary>The location's level equals its configured maximum.</summary>
    public bool IsMaxLevel => HasTarget && Level == MaxLevel;

    /// <summary>
    /// <see cref="nextLevelFill"/>'s value before the image clamps it: above 1 when the upgrade
    /// passes the next milestone.
    /// </summary>
    public float NextLevelProgress { get; private set; }

    /// <summary>The levels the last refresh offered (the step count).</summary>
    public int OfferedSteps { get; private set; }

    /// <summary>The price the last refresh showed.</summary>
    public double OfferedPrice { get; private set; }

    /// <summary>The diamonds the last refresh showed.</summary>
    public int OfferedBonus { get; private set; }

    protected abstract Location Location { get; }

    /// <summary>False while the panel shows no location (the kitchen panel before it is opened with a floor).</summary>
    protected virtual bool HasTarget => true;

    protected abstract int Level { get; }

    /// <summary>Percent taken off the price by a running upgrade-cost skill.</summary>
    protected abstract int Reduction { get; }

    /// <summary>The floor number for the kitchen's prices; 0 for the other locations.</summary>
    protected virtual int Floor => 0;

    protected abstract string TitleFormat { get; }

    protected abstract string StepFormat { get; }

    /// <summary>The panel's name in analytics.</summary>
    protected abstract string Position { get; }

    protected int MaxLevel => GameProcess.Instance.GetMaxLevel(Location);

    private static double Cash => GameManager.Instance.Database.cash;

    /// <summary>
    /// Chooses the step; bound to the four tabs with 1, 10, 50 and 0. The choice holds for all
    /// three panels for as long as the game runs, so a player upgrading by ten keeps that step.
    /// </summary>
    public void SelectUpgradeStep(int value)
    {
        foreach (var panel in Engine.FindAll<UpgradePopup>(includeInactive: true))
        {
            if (!ReferenceEquals(panel, this))
            {
                panel.ShowStep(value, refresh: panel.IsShowing);
            }
        }

        ShowStep(value, refresh: true);
        Tracking.Instance.UI_Interaction(UIEvent.Interact, Position, "SelectUpgradeStep");
    }

    private void ShowStep(int value, bool refresh)
    {
        upgradeStep = value;
        var tab = value switch
        {
            10 => 1,
            50 => 2,
            MaxStep => 3,
            _ => 0,
        };
        if (handle is not null && tab < selection.Length)
        {
            handle.LocalPosition = selection[tab].LocalPosition;
        }

        if (refresh && HasTarget && !IsMaxLevel)
        {
            Refresh();
        }
    }

    /// <summary>Buys the offered levels when the cash affords them; bound to the upgrade button.</summary>
    public void Upgrade()
    {
        if (!HasTarget || IsMaxLevel)
        {
            return;
        }

        var level = Level;
        var steps = Steps(level);
        var next = level + steps;
        var price = Price(level, steps);
        if (Cash < price || next > MaxLevel)
        {
            return;
        }

        // Computed before the level changes: the milestones above the old level up to the new one.
        var bonus = GameProcess.Instance.GetDiamondBonus(next, level, Location);
        ApplyUpgrade(steps, bonus, price);
        SoundManager.Instance.Play("Upgrade");
        Refresh();
        Tracking.Instance.UI_Interaction(UIEvent.Interact, Position, "Upgrade");
    }

    /// <summary>Refreshes the open panel so that the price and the button follow the cash.</summary>
    public void OnCashChange(double cash)
    {
        if (IsShowing && HasTarget && !IsMaxLevel)
        {
            Refresh();
        }
    }

    /// <summary>Hides the panel; bound to its close button.</summary>
    public virtual void Close()
    {
        popup?.SetActive(false);
        Tracking.Instance.UI_Interaction(UIEvent.Close, Position);
    }

    protected override void Start()
    {
        if (!subscribed)
        {
            subscribed = true;
            var cashSource = GameManager.Instance;
            cashSource.OnCashChange += OnCashChange;
            WhenDestroyed(() => cashSource.OnCashChange -= OnCashChange);
        }
    }

    /// <summary>Opens the panel, or refreshes it when it is open already.</summary>
    protected void Refresh()
    {
        var process = GameProcess.Instance;
        var level = Level;
        SetText(title, Format(TitleFormat, level));
        var last = process.GetLastBonusAtLevel(level, Location);
        var next = process.GetNextBonusAtLevel(level, Location);
        SetText(currentLevel, Format("Level {0}", level));
        SetText(nextLevel, next == NoNextBonus ? "Boost maximum." : Format("Next boost at level {0}", next));
        if (currentLevelFill is not null)
        {
            currentLevelFill.FillAmount = next == NoNextBonus ? 1f : (level - last) / (float)(next - last);
        }

        ShowCurrentProperties();
        if (level == MaxLevel)
        {
            ShowMaxProperties();
            SetText(nextTotal, "Max");
            SetText(levelNumber, "Max");
            SetText(upgradePrice, "0");
            SetButtonLook(false);
            OfferedSteps = 0;
            OfferedPrice = 0;
        }
        else
        {
            var steps = Steps(level);
            var nextLevelValue = level + steps;
            ShowNextProperties(nextLevelValue);
            var price = Price(level, steps);
            SetText(levelNumber, Format(StepFormat, steps));
            SetText(upgradePrice, Utils.GameUtilities.Currencies.Convert(price));
            SetButtonLook(Cash >= price && nextLevelValue <= MaxLevel);

            // Not clamped here: an upgrade past the next milestone shows more than a full bar.
            NextLevelProgress = next == NoNextBonus ? 1f : (nextLevelValue - last) / (float)(next - last);
            if (nextLevelFill is not null)
            {
                nextLevelFill.FillAmount = NextLevelProgress;
            }

            var bonus = process.GetDiamondBonus(nextLevelValue, level, Location);
            if (bonusDiamond is not null)
            {
                bonusDiamond.Text = Format("+{0}", bonus);
                bonusDiamond.SceneObject.SetActive(bonus > 0);
            }

            OfferedSteps = steps;
            OfferedPrice = price;
            OfferedBonus = bonus;
        }

        if (!IsShowing)
        {
            SoundManager.Instance.Play("Popup");
            popup?.SetActive(true);
            Tracking.Instance.UI_Interaction(UIEvent.Open, Position);
        }
    }

    /// <summary>The current property labels and the total row, from the location's properties now.</summary>
    protected abstract void ShowCurrentProperties();

    /// <summary>The gain labels: the properties at <paramref name="level"/> minus the current ones.</summary>
    protected abstract void ShowNextProperties(int level);

    /// <summary>Every gain label of the property rows reads "Max".</summary>
    protected abstract void ShowMaxProperties();

    /// <summary>Raises the level by <paramref name="steps"/>, pays the diamonds and charges the price, in the panel's own order.</summary>
    protected abstract void ApplyUpgrade(int steps, int bonus, double price);

    /// <summary>
    /// The levels the selected step buys: the step itself, or what the cash affords for Max; at
    /// least 1 and at most the maximum level − 1. A fixed step may so lead past the maximum, which
    /// the button's look and <see cref="Upgrade"/> refuse.
    /// </summary>
    private int Steps(int level)
    {
        var n = upgradeStep == MaxStep
            ? GameProcess.Instance.GetMaxUpgradeLevel(Cash, Reduction, level, Location, Floor)
            : upgradeStep;
        return n < 1 ? 1 : Math.Min(n, MaxLevel - 1);
    }

    private double Price(int level, int steps) => GameProcess.Instance.GetUpgradePrice(level, steps, Reduction, Location, Floor);

    private void SetButtonLook(bool enabled)
    {
        if (upgradeButton is not null)
        {
            upgradeButton.Sprite = enabled ? enableSprite : disableSprite;
            upgradeButton.GetComponent<StateMark>()?.Show(enabled);
        }
    }

    protected static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

    protected static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
