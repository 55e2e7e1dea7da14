/*
 * Tests how AdManager keeps one provider per ad format and passes show, request, hide and callback
 * calls on to it. Each test builds an AdsWorld, whose options decide whether there is a provider,
 * whether it loads an ad by itself and whether the manager is initialised. Results are read from
 * return values, from the captured logs and from the request count of MobileAdsSimulator. Time
 * moves through Run, RunUntil and WaitForLoadedAd, so delays are counted in simulated time.
 */
using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.SceneObjects;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;

namespace Tallowfen.Ads.Tests;

public sealed class AdManagerTests
{
    [Fact]
    public void BeforeInitialisationShowAndRequestReturnFalseAndLogNothing()
    {
        using var world = new AdsWorld(loadAdOnStart: false, initialize: false);
        // Drops the messages from building the world, so the empty log below speaks for the four
        // calls alone.
        world.Logs.Clear();

        Assert.False(world.Manager.Initialized);
        Assert.False(world.Manager.ShowAd(AdFormat.Rewarded, AdCallbacks.None));
        Assert.False(world.Manager.RequestAd(AdFormat.Rewarded, false, string.Empty, AdCallbacks.None));
        // No provider serves Banner in this world. An initialised manager logs an error for that,
        // but before initialisation the call must stay silent.
        Assert.False(world.Manager.ShowAd(AdFormat.Banner, AdCallbacks.None));
        Assert.Empty(world.Logs.Entries);
        Assert.Equal(0, MobileAdsSimulator.LoadRequests);

        Assert.True(world.RunUntil(() => world.Manager.Initialized));
        // The same request was refused above, so only the initialisation can have changed the
        // answer.
        Assert.True(world.Manager.RequestAd(AdFormat.Rewarded, false, string.Empty, AdCallbacks.None));
    }

    [Fact]
    public void BeforeInitialisationTheRegistryAndCallbacksWork()
    {
        using var world = new AdsWorld(loadAdOnStart: false, initialize: false);
        var heard = 0;
        var record = new AdCallbacks(LoadingCompleted: (_, _) => heard++);

        Assert.False(world.Manager.Initialized);
        Assert.Same(world.Provider, world.Manager.GetProvider(AdFormat.Rewarded));
        Assert.Same(world.Provider, world.Manager.GetProvider<RewardedAdProvider>());
        world.Manager.RegisterProviderCallbacks(AdFormat.Rewarded, record);
        // The load goes straight to the provider with no callbacks of its own, so the one count in
        // heard comes from the record registered through the manager.
        world.Provider.LoadAd(false, string.Empty, AdCallbacks.None);
        world.WaitForLoadedAd();
        Assert.Equal(1, heard);
        world.Manager.HideAd(AdFormat.Rewarded, false);
        // Hiding also gives up the loaded ad, even though it was never shown.
        Assert.False(world.Provider.HasLoadedAd);
        // Must be given the same record that was registered; the count of zero shows that nothing
        // else stayed subscribed.
        world.Manager.DeregisterProviderCallbacks(AdFormat.Rewarded, record);
        Assert.Equal(0, world.Provider.SubscriberCount);
    }

    [Fact]
    public void ProvidersLoadTheirFirstAdWhenFirstEnabledWithoutWaitingForTheManager()
    {
        using var world = new AdsWorld(initialize: false);
        // The manager is not initialised here, so the one request comes from the provider being
        // enabled.
        Assert.Equal(1, MobileAdsSimulator.LoadRequests);
        world.Provider.SceneObject.SetActive(false);
        world.Provider.SceneObject.SetActive(true);
        // Switching the object off and on again must not ask for another ad; the count stays at 1.
        Assert.Equal(1, MobileAdsSimulator.LoadRequests);
    }

    [Theory]
    [InlineData("show", "Requesting Ad of type Banner but no AdProvider for this type was found")]
    [InlineData("request", "Requesting Ad of type Banner but no AdProvider for this type was found")]
    [InlineData("hide", "Hiding Ad of type Banner but no AdProvider for this type was found")]
    [InlineData("register", "Registering Callbacks for Provider of type Banner but no AdProvider for this type was found")]
    [InlineData("deregister", "Deregistering Callbacks for Provider of type Banner but no AdProvider for this type was found")]
    public void AFormatWithoutAProviderIsAnErrorMessageAndAFalseResult(string operation, string message)
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        var result = operation switch
        {
            "show" => world.Manager.ShowAd(AdFormat.Banner, AdCallbacks.None),
            "request" => world.Manager.RequestAd(AdFormat.Banner, true, string.Empty, AdCallbacks.None),
            _ => Run(operation, world.Manager),
        };
        Assert.False(result);
        // Compares the whole list, so a second error, or one from building the world, would fail
        // the case.
        Assert.Equal([message], world.Logs.Messages(LogLevel.Error));
        Assert.Null(world.Manager.GetProvider(AdFormat.Banner));

        // These three operations return nothing, so the false at the end merely lets them share
        // the assertion above. For them the real check is the message. Any name without a case of
        // its own is run as deregister.
        static bool Run(string operation, AdManager manager)
        {
            var record = new AdCallbacks(Closed: _ => { });
            switch (operation)
            {
                case "hide": manager.HideAd(AdFormat.Banner, true); break;
                case "register": manager.RegisterProviderCallbacks(AdFormat.Banner, record); break;
                default: manager.DeregisterProviderCallbacks(AdFormat.Banner, record); break;
            }

            return false;
        }
    }

    [Fact]
    public void ASecondProviderForAFormatIsRefusedAndCannotDeregisterTheFirst()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        world.Logs.Clear();
        var second = new SceneObject("Second", world.Manager.Transform);
        var duplicate = second.AddComponent<RewardedAdProvider>();

        Assert.Equal(["Trying to register duplicate AdProvider RewardedAdProvider. Skipping new instance"], world.Logs.Messages(LogLevel.Error));
        // The refused provider has the same format as the registered one, so removal must go by
        // instance and not by format. Both ways are tried: the direct call and the destruction of
        // its object.
        world.Manager.DeregisterAdProvider(duplicate);
        Engine.DestroyImmediate(second);
        Assert.Same(world.Provider, world.Manager.GetProvider(AdFormat.Rewarded));
        Assert.DoesNotContain(world.Logs.Messages(LogLevel.Info), m => m.StartsWith("Removing Provider", StringComparison.Ordinal));

        // Destroying the registered provider does remove it. The message found here also shows
        // that the search for its absence above looked for the right text.
        Engine.DestroyImmediate(world.Provider.SceneObject);
        Assert.Null(world.Manager.GetProvider(AdFormat.Rewarded));
        Assert.Contains("Removing Provider for format Rewarded", world.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void GetProviderOfAClassMatchesTheExactClassOnly()
    {
        using var world = new AdsWorld(withProvider: false);
        new SceneObject("Special", world.Manager.Transform).AddComponent<SpecialRewardedProvider>();
        // The only provider derives from RewardedAdProvider, so a lookup that accepted derived
        // classes would return it here.
        Assert.Null(world.Manager.GetProvider<RewardedAdProvider>());
        Assert.NotNull(world.Manager.GetProvider<SpecialRewardedProvider>());
    }

    [Fact]
    public void AProviderCreatedBeforeAnyManagerBringsOneIntoBeing()
    {
        using var world = new AdsWorld(withProvider: false);
        // Destroyed at once and not at the end of the frame, so the next line can check that no
        // manager is left without running time.
        Engine.DestroyImmediate(world.Manager.SceneObject);
        Assert.False(AdManager.Exists);
        // Adding the provider is the only step between the two checks of Exists, so it is what
        // creates the manager, and the provider must also end up registered there.
        var provider = new SceneObject("Lonely").AddComponent<RewardedAdProvider>();
        Assert.True(AdManager.Exists);
        Assert.Same(provider, AdManager.Instance.GetProvider(AdFormat.Rewarded));
        Assert.Contains("Singleton-Instance for AdManager does not exist. Created", world.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AnAdRequesterRequestsOnceAfterItsDelay()
    {
        using var world = new AdsWorld(loadAdOnStart: false);
        AdRequester requester;
        // The fields are set inside the build scope, so the requester has its two-second delay
        // before any time runs.
        using (Engine.BeginBuild())
        {
            requester = new SceneObject("Requester").AddComponent<AdRequester>();
            requester.adType = AdFormat.Rewarded;
            requester.showImmediate = false;
            requester.delayRequest = 2;
        }

        // The two runs fall either side of the delay: nothing at 1.9 seconds, one request at 2.1.
        world.Run(1.9);
        Assert.Equal(0, MobileAdsSimulator.LoadRequests);
        world.Run(0.2);
        Assert.Equal(1, MobileAdsSimulator.LoadRequests);
        requester.SceneObject.SetActive(false);
        requester.SceneObject.SetActive(true);
        // Three seconds is longer than the delay, so a request started again by re-enabling the
        // object would have been counted by now.
        world.Run(3);
        Assert.Equal(1, MobileAdsSimulator.LoadRequests);
    }

    /// <summary>A provider class of its own, for the exact-class lookup.</summary>
    private sealed class SpecialRewardedProvider : RewardedAdProvider
    {
    }
}
