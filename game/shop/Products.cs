using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Shop;

/// <summary>Instant cash for diamonds: <see cref="value"/> instant-cash units.</summary>
public sealed class CoinProduct
{
    /// <summary>How many instant-cash units it gives.</summary>
    public int value;

    /// <summary>Its price in diamonds.</summary>
    public int price;

    public Label? priceLabel;
    public Label? valueLabel;
}

/// <summary>A boost item for diamonds: a multiplier for a time, put into the inventory.</summary>
public sealed class BoostProduct
{
    /// <summary>Seconds the boost lasts.</summary>
    public int time;

    /// <summary>The boost's income multiplier.</summary>
    public int value;

    /// <summary>Its price in diamonds.</summary>
    public int price;

    public Label? priceLabel;
    public Label? valueLabel;
}
