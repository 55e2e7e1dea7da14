/*
 * Looks into the game manager's events to see who is still subscribed after a floor is destroyed
 * or the game quits. Both tests first check that listeners exist, since their absence later would
 * otherwise prove nothing. The lists are read by reflection through Listeners.
 */
using System.Reflection;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Platform;

namespace Copperpan.Headless.Tests;

/// <summary>Listeners of the game manager's events stop listening when they are destroyed.</summary>
public sealed class EventSubscriptionTests
{
    /// <summary>
    /// C# keeps a field-like event in a private field of the same name, which is null while nobody
    /// listens; that case becomes an empty array.
    /// </summary>
    private static Delegate[] Listeners(GameManager game, string eventName) =>
        (typeof(GameManager).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(game) as Delegate)?.GetInvocationList() ?? [];

    [Fact]
    public void ADestroyedFloorNoLongerHearsTheCashChangesAndTheOthersStillDo()
    {
        using var game = GameHost.Start(db =>
        {
            ManagerSaves.Done(db, cash: 1e6);
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 0, 0));
            db.CurrentRestaurant.kitchen.Add(new KitchenData(1, 1, 0));
        });
        var (kept, gone) = (game.Kitchens[0], game.Kitchens[1]);
        Assert.Contains(Listeners(game.Game, nameof(GameManager.OnCashChange)), d => ReferenceEquals(d.Target, gone));

        Engine.Destroy(gone.SceneObject);
        // Runs a frame so that the destruction has taken effect before the cash changes.
        game.Step();
        game.Game.SetCash(-1e6 + 1);
        game.Step();

        var listeners = Listeners(game.Game, nameof(GameManager.OnCashChange));
        Assert.DoesNotContain(listeners, d => ReferenceEquals(d.Target, gone));
        Assert.Contains(listeners, d => ReferenceEquals(d.Target, kept));
        Assert.Contains(listeners, d => ReferenceEquals(d.Target, game.Elevator));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void QuittingLeavesNoListenerOnTheGameManager()
    {
        using var game = GameHost.Start(db => ManagerSaves.Done(db, cash: 10));
        // Held in a local so that the checks after quitting look at this same manager, whatever
        // GameManager.Instance returns by then.
        var manager = game.Game;
        Assert.NotEmpty(Listeners(manager, nameof(GameManager.OnCashChange)));
        Assert.NotEmpty(Listeners(manager, nameof(GameManager.OnIdleCashChange)));

        game.Quit();

        Assert.Empty(Listeners(manager, nameof(GameManager.OnCashChange)));
        Assert.Empty(Listeners(manager, nameof(GameManager.OnIdleCashChange)));
    }
}
