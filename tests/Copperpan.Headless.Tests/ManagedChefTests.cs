using System.Numerics;
using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;

namespace Copperpan.Headless.Tests;

/// <summary>A floor's chefs between trips: back to rest without a manager, straight on with one.</summary>
public sealed class ManagedChefTests
{
    // Level 200 has six chefs, resting 20 canvas units apart beside the pile, so that all but the
    // first rest somewhere on the way between the pile and the station.
    private const int Level = 200;

    private static GameHost Floor(bool managed) => GameHost.Start(db =>
    {
        ManagerSaves.Done(db, cash: 0);
        db.CurrentRestaurant.kitchen.Add(new KitchenData(Level, 0, 0));
        if (managed)
        {
            db.CurrentRestaurant.profile.Add(ManagerSaves.Manager(Location.Kitchen, floor: 0, assign: true));
        }
    });

    [Fact]
    public void AManagedChefNeverStopsAtItsRestingPlaceBetweenTrips()
    {
        using var game = Floor(managed: true);
        var floor = game.Kitchens[0];
        var chefs = floor.Transporters;
        Assert.Equal(6, chefs.Count);
        var station = floor.ExploitedPoint.LocalPosition;
        var pile = floor.GatheringPoint.LocalPosition;
        var last = chefs.Select(c => c.Transform.LocalPosition).ToArray();
        var trips = new int[chefs.Count];

        // Three trips or so: each takes the walk there, the cooking and the walk back.
        for (var frame = 0; frame < 60 * 25; frame++)
        {
            game.Step();
            for (var i = 0; i < chefs.Count; i++)
            {
                var chef = chefs[i];
                var now = chef.Transform.LocalPosition;
                Assert.False(chef.Idle, $"chef {i} stood idle at frame {frame}");
                Assert.NotEqual(TransporterController.Rest, chef.Animator.Animation);
                if (now == last[i] && !Near(now, station) && !Near(now, pile))
                {
                    Assert.Fail($"chef {i} stopped at {now} at frame {frame}, between the pile {pile} and the station {station}");
                }

                if (Near(now, pile) && !Near(last[i], pile))
                {
                    trips[i]++;
                }

                last[i] = now;
            }
        }

        Assert.All(trips, t => Assert.InRange(t, 2, 10));
        Assert.True(floor.Data.cash > 0);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void WithoutAManagerEachChefWalksBackToItsOwnRestingPlaceAndWaits()
    {
        using var game = Floor(managed: false);
        var floor = game.Kitchens[0];
        game.Click(game.FloorRoomPath(0));
        Assert.True(game.RunUntil(() => floor.Transporters.All(c => c.Idle), 30));

        Assert.All(floor.Transporters, c =>
        {
            Assert.Equal(c.RestingPosition, c.Transform.LocalPosition);
            Assert.Equal(TransporterController.Rest, c.Animator.Animation);
        });
        Assert.Equal(6, floor.Transporters.Select(c => c.RestingPosition.X).Distinct().Count());
        game.RunSeconds(5);
        Assert.All(floor.Transporters, c => Assert.True(c.Idle));
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-6f;
}
