/*
 * Puts a test on a memory preferences store, a fake clock and the shipped balance, and supplies a
 * well-filled game to save. Field initialisers keep the current store and clock, the constructor
 * swaps in the test ones, and Dispose puts the kept ones back. Prefs.Store and Clock.Current are
 * static, so a derived class that overrides cleanup must still reach this Dispose, or later tests
 * would run on the fake clock and store. RichGame only builds a Database in memory; writing it to
 * Store is left to the caller.
 */
using Microsoft.Extensions.Time.Testing;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Storage;
using State = net.Tallowfen.Copperpan.Data.ManagerProfile.ManagerState;
using Skill = net.Tallowfen.Copperpan.Data.ManagerProfile.ManagerSkill;

namespace CopperpanRestaurant.Tests;

/// <summary>A memory preferences store, a fake clock and the shipped balance, restored afterwards.</summary>
public class SaveFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so both fields hold the values from
    /// before the swap.
    /// </summary>
    private readonly IPrefsStore savedStore = Prefs.Store;
    private readonly TimeProvider savedClock = Clock.Current;

    public SaveFixture()
    {
        Store = new MemoryPrefsStore();
        Prefs.Store = Store;
        // The clock stands at 08:00 UTC until a test moves it. With the zone set next, local time
        // is 10:00 on the same day, so a mix-up of UTC and local time shows as a two-hour
        // difference.
        Time = new FakeTimeProvider(new DateTimeOffset(2025, 6, 1, 8, 0, 0, TimeSpan.Zero));
        Time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2"));
        Clock.Current = Time;
        Configuration = TestConfigurations.Default();
    }

    protected MemoryPrefsStore Store { get; }

    protected FakeTimeProvider Time { get; }

    protected Configuration Configuration { get; }

    protected string Key => Configuration.general.dataName;

    public void Dispose()
    {
        Prefs.Store = savedStore;
        Clock.Current = savedClock;
        GC.SuppressFinalize(this);
    }

    /// <summary>A game well under way: floors with piles, managers in every state, boosts, items, a barrier in process.</summary>
    protected Database RichGame()
    {
        var d = new Database(Configuration) { cash = 123456789.25, diamond = 77 };
        d.item.Add(new Item(1800, 3, 2));
        d.item.Add(new Item(3600, 2, 1));
        d.freeCashData.free = false;
        d.freeCashData.watchAds = 2;
        // This falls on the day before the clock's start date, so the last watched ad belongs to
        // an earlier calendar day.
        d.freeCashData.lastTimeWatchAd = "2025-05-31 23:10:05";
        d.soundSetting.music = true;
        d.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        var r = d.CurrentRestaurant;
        r.idleCash = 4321.5;
        r.boost.boostRemaining = 1200;
        r.boost.boosts.Add(new Boost(1800, 3, 600));
        r.boost.boosts.Add(new Boost(3600, 2, 3599));
        r.barrier.state = BarrierData.BarrierState.Process;
        // Seven tenths of the first barrier's process left: a value the store keeps as it is.
        r.barrier.unlockRemaining = Configuration.barrier[0].unlockDuration * 7 / 10;
        r.barrier.nextBarrierFloor = 5;
        r.elevator.level = 37;
        r.elevator.cash = 999.75;
        r.restaurant.level = 41;
        for (var f = 0; f < 5; f++)
        {
            // Each floor differs in all its values, so swapped or lost floors show up. Floors 0 to
            // 4 get 60, 53, 46, 39, 32 as the first argument and 0.1, 1000.6, 2001.1, 3001.6,
            // 4002.1 as the third.
            r.kitchen.Add(new KitchenData(60 - (f * 7), f, (f * 1000.5) + 0.1));
        }

        r.profile.Add(new ManagerProfile { assign = true, price = 500, location = Location.Kitchen, kitchenFloor = 0, skill = Skill.CookingSpeed, experience = Experience.Senior });
        r.profile.Add(new ManagerProfile
        {
            assign = true, price = 1000, location = Location.Elevator, skill = Skill.LoadExpansion, state = State.Boosting,
            remainingTime = 45, lastActive = GameUtilities.DateTime.Stamp(), experience = Experience.Master,
        });
        // The stamp is a literal five minutes before the clock's local start of 10:00, which is
        // the same 300 seconds as remainingTime. Moving the start time in the constructor changes
        // that relation.
        r.profile.Add(new ManagerProfile
        {
            assign = false, price = 3000, location = Location.Restaurant, skill = Skill.WalkingSpeed, state = State.Cooldown,
            remainingTime = 300, lastActive = "2025-06-01 09:55:00", experience = Experience.Expert,
        });
        r.profile.Add(new ManagerProfile { price = 2000, location = Location.Kitchen, kitchenFloor = 3, skill = Skill.UpgradeCost });
        // The counts agree with the profiles added above: two for the kitchen, one for the
        // elevator, one for the restaurant. Keep them in step when adding a manager.
        r.kitchenRecruitment = 2;
        r.elevatorRecruitment = 1;
        r.restaurantRecruitment = 1;
        return d;
    }
}
