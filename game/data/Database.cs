using System.Text.Json.Serialization;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Settings;

namespace net.Tallowfen.Copperpan.Data;

/// <summary>The root of the saved game. The live instance is shared by reference by every component.</summary>
public sealed class Database
{
    public double cash;
    public int diamond;

    /// <summary>Index into <see cref="restaurant"/> of the restaurant in play; 0 and never changed.</summary>
    public int targetRestaurant;

    /// <summary>Boost items in the inventory.</summary>
    public List<Item> item = [];

    public FreeCoinData freeCashData = new();
    public SoundManager.SoundSetting soundSetting;
    public List<Restaurant> restaurant;

    /// <summary>Completed tutorial steps in completion order.</summary>
    public List<int> tutorialCompleted = [];

    /// <summary>How far the player has come; a save without it starts from zero.</summary>
    public Statistics statistics = new();

    public Database(Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        cash = configuration.general.startCash;
        diamond = configuration.general.startDiamond;
        restaurant = [new Restaurant(configuration)];
    }

    /// <summary>The restaurant in play.</summary>
    [JsonIgnore]
    public Restaurant CurrentRestaurant => restaurant[targetRestaurant];
}
