using System.Globalization;
using System.Numerics;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Shop;

/// <summary>
/// The diamond shop: instant cash (multiples of the instant-cash unit, which follows the idle
/// income) paid with the coin flight, and boost items put into the inventory. Every purchase asks
/// first, takes the diamonds, delivers, plays "Purchased" and is reported as a purchase with credits.
/// </summary>
public sealed class ShopManager : Singleton<ShopManager>
{
    public const string NotEnoughDiamond = "Not Enough Diamond";
    public const string BuyQuestion = "Do you want to buy this item for <color=#00B5FFFF>{0}</color> diamonds?";
    public const string Currency = "diamonds";

    public CoinProduct[] coinProduct = [];
    public BoostProduct[] boostProduct = [];

    /// <summary>The scrollable shop content.</summary>
    public Transform? shopRectransform;

    /// <summary>The shop screen.</summary>
    public SceneObject? targetPopup;
    public BoostManager? boostManager;
    public CoinItemPool? coinItemPool;

    /// <summary>Where the coins fly to.</summary>
    public Transform? coinTargetLabel;

    /// <summary>How far above the top of the view a section's own position lands when a shortcut scrolls to it.</summary>
    public float sectionOffset = 120;

    /// <summary>The price's colour while the player has the diamonds for it, and while not.</summary>
    public Color affordablePrice = Color.White;
    public Color missingPrice = Color.White;

    // The diamonds the price colours were last set for.
    private int pricedFor = -1;

    public bool IsShowing => targetPopup is not null && targetPopup.ActiveSelf;

    /// <summary>The instant-cash unit at the current idle income.</summary>
    public double GetInstantCash() =>
        GameProcess.Instance.GetInstantCash(DataManager.Instance.Database.CurrentRestaurant.idleCash);

    /// <summary>Opens (true) or closes (false) the shop; bound to its open and close buttons.</summary>
    public void ShowPopup(bool value)
    {
        if (value)
        {
            SoundManager.Instance.Play("Popup");
            FillCoinLabels();
            pricedFor = -1;
        }

        targetPopup?.SetActive(value);
    }

    /// <summary>A coin product's button.</summary>
    public void BuyCoin(int index)
    {
        if (Product(coinProduct, index) is not { } product)
        {
            return;
        }

        Buy(product.price, () =>
        {
            var amount = GetInstantCash() * product.value;
            if (coinItemPool is not null && coinTargetLabel is not null)
            {
                coinItemPool.Pool(coinTargetLabel, amount);
            }
            else
            {
                GameManager.Instance.SetCash(amount);
            }

            SoundManager.Instance.Play("Purchased");
            Tracking.Instance.PurchaseWithCredits(product.price, Currency,
                string.Format(CultureInfo.InvariantCulture, "coins_{0}", index), product.valueLabel?.Text ?? string.Empty);
        });
    }

    /// <summary>A boost product's button.</summary>
    public void BuyBoost(int index)
    {
        if (Product(boostProduct, index) is not { } product)
        {
            return;
        }

        Buy(product.price, () =>
        {
            var item = new Item(product.time, product.value, 1);
            if (Inventory.Exists)
            {
                Inventory.Instance.Add(item);
            }
            else
            {
                DataManager.Instance.Database.item.Add(item);
            }

            SoundManager.Instance.Play("Purchased");
            Tracking.Instance.PurchaseWithCredits(product.price, Currency,
                string.Format(CultureInfo.InvariantCulture, "boost_{0}", index), product.valueLabel?.Text ?? string.Empty);
        });
    }

    /// <summary>A section shortcut: scrolls the shop so that <paramref name="section"/> is at the top.</summary>
    public void MoveToBoth(Transform section)
    {
        ArgumentNullException.ThrowIfNull(section);
        if (shopRectransform is null)
        {
            return;
        }

        var x = shopRectransform.AnchoredPosition.X;
        shopRectransform.AnchoredPosition = new Vector2(x, -(section.AnchoredPosition.Y + sectionOffset));
    }

    /// <summary>Each coin product's amount at today's unit, and its price.</summary>
    public void FillCoinLabels()
    {
        var unit = GetInstantCash();
        foreach (var product in coinProduct)
        {
            SetText(product.valueLabel, GameUtilities.Currencies.Convert(unit * product.value));
            SetText(product.priceLabel, Digits(product.price));
        }
    }

    /// <summary>Each boost product's duration and price.</summary>
    public void FillBoostLabels()
    {
        foreach (var product in boostProduct)
        {
            SetText(product.valueLabel, string.Concat("+", GameUtilities.DateTime.Convert(product.time)));
            SetText(product.priceLabel, Digits(product.price));
        }
    }

    protected override void Start()
    {
        FillBoostLabels();
        FillCoinLabels();
    }

    // A price the player cannot pay yet shows so; tapping it still says why.
    protected override void Update()
    {
        if (!IsShowing || !GameManager.Instance.HasStarted)
        {
            return;
        }

        var diamonds = GameManager.Instance.Database.diamond;
        if (diamonds == pricedFor)
        {
            return;
        }

        pricedFor = diamonds;
        foreach (var product in coinProduct)
        {
            Colour(product.priceLabel, product.price <= diamonds);
        }

        foreach (var product in boostProduct)
        {
            Colour(product.priceLabel, product.price <= diamonds);
        }
    }

    private void Colour(Label? label, bool affordable)
    {
        if (label is not null)
        {
            label.Color = affordable ? affordablePrice : missingPrice;
            label.SceneObject.GetComponentInParent<StateMark>()?.Show(affordable);
        }
    }

    /// <summary>Refuses without enough diamonds; otherwise asks, and on confirmation takes the price and runs <paramref name="deliver"/>.</summary>
    private static void Buy(int price, Action deliver)
    {
        var game = GameManager.Instance;
        if (game.Database.diamond < price)
        {
            NotEnoughDiamonds();
            return;
        }

        var notification = Notification.Instance;
        if (notification is null)
        {
            Log.Warning("[ShopManager] The message dialog is missing; nothing was bought.");
            return;
        }

        notification.Confirm(
            () =>
            {
                // Tested again: the diamonds may have gone since the tap (another purchase, a
                // dialog left open), and a balance below zero would be a debt the game never asks.
                if (game.Database.diamond < price)
                {
                    NotEnoughDiamonds();
                    return;
                }

                game.SetDiamond(-price);
                deliver();
            },
            string.Format(CultureInfo.InvariantCulture, BuyQuestion, price));
    }

    private static void NotEnoughDiamonds()
    {
        Notification.Instance.Warning(NotEnoughDiamond);
        SoundManager.Instance.Play("Notification");
    }

    private static T? Product<T>(T[] products, int index)
        where T : class
    {
        if ((uint)index < (uint)products.Length)
        {
            return products[index];
        }

        Log.Warning(string.Concat("[ShopManager] No product at index ", Digits(index), "."));
        return null;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
