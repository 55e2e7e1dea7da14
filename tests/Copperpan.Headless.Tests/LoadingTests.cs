/*
 * Boots the start scene on a headless host and follows its loading screen until the game scene
 * replaces it. The constructor registers the scenes before booting the host, and Dispose releases
 * the host after the test. One test sets its own loading time and watches the shown percentage
 * frame by frame; the other keeps the shipped time and looks just before and just after its end.
 */
using System.Globalization;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;

namespace Copperpan.Headless.Tests;

/// <summary>The start scene's loading screen, which brings in the game scene when its time is up.</summary>
public sealed class LoadingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LoadingTests()
    {
        GameScenes.Register();
        host.Boot(GameScenes.Start, GameScenes.Assembly);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheGameSceneIsSwitchedInOnTheFrameAfterTheTimeIsUp()
    {
        var load = Engine.FindFirst<GameLoad>()!;
        load.loadingTime = 2f;
        var shown = new List<int>();
        var framesUntilAllowed = 0;

        // The pattern also fails to match a null operation, so the loop keeps stepping before
        // loading has begun.
        while (load.LoadOperation is not { AllowSceneActivation: true })
        {
            host.Step();
            framesUntilAllowed++;
            shown.Add(int.Parse(load.progressText!.Text.TrimEnd('%'), CultureInfo.InvariantCulture));
            Assert.Equal(GameScenes.Start, Engine.ActiveScene!.Name);
            Assert.True(framesUntilAllowed < 200, "the loading screen never finished");
        }

        // 2 seconds at 60 frames per second: 120 frames of time, one more may be needed for the float sum.
        Assert.InRange(framesUntilAllowed, 120, 122);
        Assert.Equal(100, shown[^1]);
        Assert.Equal(1f, load.progressFill!.FillAmount);
        Assert.Equal(shown.Order(), shown);
        Assert.InRange(shown[0], 0, 1);
        // The operation itself waits at 0.9 while the screen shows 100, because the scene has not
        // been switched in yet; the next step does that.
        Assert.Equal(0.9f, load.LoadOperation.Progress);

        host.Step();

        Assert.Equal(GameScenes.Game, Engine.ActiveScene!.Name);
        Assert.Null(Engine.FindFirst<GameLoad>());
        Assert.True(GameManager.Instance.HasStarted);
    }

    [Fact]
    public void TheShippedLoadingScreenLastsItsLoadingTime()
    {
        var seconds = StartScene.LoadingTime;

        // Stops a tenth of a second short; the later 0.2 seconds end a tenth past it.
        host.RunSeconds(seconds - 0.1);
        Assert.Equal(GameScenes.Start, Engine.ActiveScene!.Name);
        Assert.NotNull(SceneObject.Find("Canvas/Loading"));

        host.RunSeconds(0.2);
        Assert.Equal(GameScenes.Game, Engine.ActiveScene!.Name);
        Assert.NotNull(SceneObject.Find(GameScene.KitchensPath + "/Barrier"));
    }
}
