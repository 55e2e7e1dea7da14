/*
 * Exercises pooled objects, the cash pop-up, the cook's changing animation and the coin arc on a
 * bare headless host, without booting the game scene. The test framework makes a new instance for
 * each test, so the constructor gives each one its own host and canvas, and Dispose ends that
 * host. The pool is static and keeps its queues by object name, so the pool tests take fresh names
 * from Unique and cannot meet each other's idle objects.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.Animations;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Headless.Tests;

/// <summary>The object pool and the effects that need no game: pooled objects, the cash pop-up, the decorative cook.</summary>
public sealed class EffectsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform canvas;

    public EffectsTests()
    {
        Sprites.RegisterAll();
        canvas = Canvas.Create("Canvas").Transform;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void DespawnOfAnObjectWithoutAQueueCreatesIt()
    {
        var name = Unique("Loose");
        var obj = new SceneObject(name, canvas);

        ObjectPool.Despawn(obj);

        Assert.True(ObjectPool.HasQueue(name));
        Assert.Equal(1, ObjectPool.IdleCount(name));
        Assert.False(obj.ActiveSelf);
        Assert.Same(canvas, obj.Transform.Parent);
    }

    [Fact]
    public void PrespawnTwiceFillsTheQueueOnce()
    {
        var template = Template(Unique("Pre"));

        ObjectPool.Prespawn(template, 3, canvas);
        // The second call finds three idle objects already there and must add none; filling again
        // would leave six.
        ObjectPool.Prespawn(template, 3, canvas);

        Assert.Equal(3, ObjectPool.IdleCount(template.Name));
        Assert.Equal(3, canvas.Children.Count(c => c.SceneObject.Name == template.Name && !c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void SpawnReusesTheOldestIdleObjectAndNamesItLikeTheTemplate()
    {
        var template = Template(Unique("Fifo"));
        var first = ObjectPool.Spawn(template, Vector3.Zero, Vector3.Zero, canvas);
        var second = ObjectPool.Spawn(template, Vector3.Zero, Vector3.Zero, canvas);
        // The order of these two calls sets the order in the queue: first goes in first and must
        // come out first, where a stack would hand back second.
        ObjectPool.Despawn(first);
        ObjectPool.Despawn(second);

        var again = ObjectPool.Spawn(template, new Vector3(1, 2, 0), new Vector3(0, 0, 30), canvas);

        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(template.Name, again.Name);
        Assert.Equal(new Vector3(1, 2, 0), again.Transform.Position);
        Assert.Equal(30, again.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void DespawningTwiceDoesNotHandTheSameObjectToTwoSpawns()
    {
        var template = Template(Unique("Twice"));
        var obj = ObjectPool.Spawn(template, Vector3.Zero, Vector3.Zero, canvas);
        ObjectPool.Despawn(obj);
        // The object is already idle here. Were it queued a second time, both spawns below would
        // return it and two users would share one object.
        ObjectPool.Despawn(obj);

        var a = ObjectPool.Spawn(template, Vector3.Zero, Vector3.Zero, canvas);
        var b = ObjectPool.Spawn(template, Vector3.Zero, Vector3.Zero, canvas);

        Assert.NotSame(a, b);
    }

    [Fact]
    public void ObjectsOfAnUnloadedSceneAreSkippedBySpawn()
    {
        var template = Template(Unique("Dead"));
        ObjectPool.Prespawn(template, 2, canvas);
        // Destroys the two idle objects along with their parent canvas, so Spawn must pass over
        // them and deliver a live object under the new canvas.
        Engine.DestroyImmediate(canvas.SceneObject);
        var fresh = Canvas.Create("Canvas2").Transform;

        var obj = ObjectPool.Spawn(template, Vector3.Zero, Vector3.Zero, fresh);

        Assert.False(obj.IsDestroyed);
        Assert.True(obj.ActiveInHierarchy);
        Assert.Same(fresh, obj.Transform.Parent);
    }

    [Fact]
    public void TheCashPopUpShowsTheAmountAndGoesBackToThePoolWhenItsClipEnds()
    {
        var obj = ObjectPool.Spawn(EffectTemplates.JumpCash, Vector3.Zero, Vector3.Zero, canvas);
        var jump = obj.GetComponent<JumpCash>()!;
        // Timing is taken from the clip itself, so the checks below fall 0.1 seconds before and
        // about 0.1 seconds after its end, whatever its length.
        var length = jump.anim!.Length;

        jump.Init(1500);
        host.Step();

        Assert.Equal("1.5K", jump.cashText!.Text);
        host.RunSeconds(length - 0.1);
        Assert.True(obj.ActiveSelf);
        Assert.True(obj.Transform.LocalPosition.Y > 0, "the pop-up rises");
        host.RunSeconds(0.2);
        Assert.False(obj.ActiveSelf);
        // Getting the same object back shows that it was queued for reuse and not merely hidden.
        Assert.Same(obj, ObjectPool.Spawn(EffectTemplates.JumpCash, Vector3.Zero, Vector3.Zero, canvas));
    }

    [Fact]
    public void TheCookNeverPlaysTheSameClipTwiceInARowAndNeverStartsWithTheFirst()
    {
        // A fixed seed makes the sequence of clips repeatable, which the count of distinct clips
        // at the end relies on.
        Rng.Seed(7);
        var figure = Ui.Figure(canvas, "Cook", FigureLook.Chef);
        var chef = figure.SceneObject.AddComponent<RandomChef>();
        chef.animTimer = 1;
        host.Step();
        var clips = new List<string> { figure.Animation };

        // Each pass lasts one timer interval. A pass without a change would leave two equal
        // neighbours in the list and fail the comparison below.
        for (var i = 0; i < 40; i++)
        {
            host.RunSeconds(1);
            clips.Add(figure.Animation);
        }

        Assert.NotEqual("Making_01", clips[0]);
        Assert.All(clips, c => Assert.Contains(c, RandomChef.Animations));
        for (var i = 1; i < clips.Count; i++)
        {
            Assert.NotEqual(clips[i - 1], clips[i]);
        }

        Assert.Equal(4, clips.Distinct().Count());
    }

    [Fact]
    public void AHiddenCookPicksUpAgainWhenShown()
    {
        var figure = Ui.Figure(canvas, "Cook", FigureLook.Chef);
        var chef = figure.SceneObject.AddComponent<RandomChef>();
        chef.animTimer = 1;
        host.Step();
        figure.SceneObject.SetActive(false);
        // Two seconds hidden is longer than the one-second timer, so a change falls due while the
        // cook is inactive. The clip to compare with is read only after it is shown again.
        host.RunSeconds(2);
        figure.SceneObject.SetActive(true);
        var before = figure.Animation;

        host.RunSeconds(1.1);

        Assert.NotEqual(before, figure.Animation);
    }

    /// <summary>
    /// The rows cover perpendicular vectors of equal and unequal length, two exactly opposite
    /// pairs, whose half turn fixes no single plane for the arc, and a zero vector, which has no
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, 0f, 0f, 4f, 0f)]
    [InlineData(1f, 1f, 0f, -1f, -1f, 0f)]
    [InlineData(-3f, 0f, 0f, 3f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 2f, 2f, 0f)]
    public void ACoinsArcKeepsItsEndsAndMovesTheLengthEvenly(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);

        Assert.True(Vector3.Distance(a, CoinItem.Slerp(a, b, 0f)) < 1e-4f);
        Assert.True(Vector3.Distance(b, CoinItem.Slerp(a, b, 1f)) < 1e-4f);
        Assert.True(Vector3.Distance(b, CoinItem.Slerp(a, b, 5f)) < 1e-4f, "the factor is clamped");
        var half = CoinItem.Slerp(a, b, 0.5f);
        // The length at half way is the mean of both ends: (2, 0, 0) and (0, 4, 0) give 3, while a
        // straight line would pass through (1, 2, 0), only about 2.24 long.
        Assert.Equal((a.Length() + b.Length()) / 2f, half.Length(), 3);
    }

    /// <summary>
    /// Static, because the count has to go on across the separate instances made for each test.
    /// </summary>
    private static int counter;

    private static string Unique(string name) => $"{name}{Interlocked.Increment(ref counter)}";

    private static Template Template(string name) => new(name, root => root.Transform.SizeDelta = new Vector2(10, 10));
}
