using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Sdk.MobileAds;
using net.Tallowfen.Utils.Behaviours;

namespace net.Tallowfen.AdMob;

/// <summary>
/// The game's one entry point for ads: starts the ads SDK and keeps one provider per format.
/// Showing and requesting wait for the SDK's initialisation; everything else works at once.
/// </summary>
public sealed class AdManager : SingletonBehaviour<AdManager>
{
    // Written once by the SDK's thread, read on the main thread; no lock is needed for one flag.
    private volatile bool initialized;

    // Changed only on the main thread, by provider creation and destruction.
    private readonly Dictionary<AdFormat, AdProvider> adProviders = [];

    /// <summary>True once the SDK's initialisation has completed.</summary>
    public bool Initialized => initialized;

    protected override void Awake()
    {
        base.Awake();
        if (!Exists || Instance != this)
        {
            return;
        }

        initialized = false;
        MobileAds.Initialize(_ => initialized = true);
    }

    /// <summary>Shows the format's loaded ad; false before initialisation, without a provider, or when the provider has none.</summary>
    public bool ShowAd(AdFormat adType, AdCallbacks callbacks)
    {
        if (!initialized)
        {
            return false;
        }

        if (adProviders.TryGetValue(adType, out var provider))
        {
            return provider.ShowAd(callbacks);
        }

        Log.Error($"Requesting Ad of type {adType} but no AdProvider for this type was found");
        return false;
    }

    /// <summary>Starts a load for the format; true when a provider took it (the load itself ends later).</summary>
    public bool RequestAd(AdFormat adType, bool showWhenLoaded, string customID, AdCallbacks callbacks)
    {
        if (!initialized)
        {
            return false;
        }

        if (adProviders.TryGetValue(adType, out var provider))
        {
            provider.LoadAd(showWhenLoaded, customID ?? string.Empty, callbacks);
            return true;
        }

        Log.Error($"Requesting Ad of type {adType} but no AdProvider for this type was found");
        return false;
    }

    public void HideAd(AdFormat adType, bool disposeAd)
    {
        if (adProviders.TryGetValue(adType, out var provider))
        {
            provider.HideAd(disposeAd);
            return;
        }

        Log.Error($"Hiding Ad of type {adType} but no AdProvider for this type was found");
    }

    /// <summary>The format's provider, or null.</summary>
    public AdProvider? GetProvider(AdFormat format) => adProviders.GetValueOrDefault(format);

    /// <summary>The first registered provider whose exact class is <typeparamref name="T"/>, or null.</summary>
    public T? GetProvider<T>()
        where T : AdProvider
    {
        foreach (var provider in adProviders.Values)
        {
            if (provider.GetType() == typeof(T))
            {
                return (T)provider;
            }
        }

        return null;
    }

    public void RegisterProviderCallbacks(AdFormat adType, AdCallbacks callbacks)
    {
        if (adProviders.TryGetValue(adType, out var provider))
        {
            provider.RegisterProviderCallbacks(callbacks);
            return;
        }

        Log.Error($"Registering Callbacks for Provider of type {adType} but no AdProvider for this type was found");
    }

    public void DeregisterProviderCallbacks(AdFormat adType, AdCallbacks callbacks)
    {
        if (adProviders.TryGetValue(adType, out var provider))
        {
            provider.DeregisterProviderCallbacks(callbacks);
            return;
        }

        Log.Error($"Deregistering Callbacks for Provider of type {adType} but no AdProvider for this type was found");
    }

    /// <summary>Registers a provider for its format; a second one for the same format is refused and the first stays.</summary>
    public void RegisterAdProvider(AdProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (adProviders.ContainsKey(provider.Format))
        {
            Log.Error($"Trying to register duplicate AdProvider {provider.GetType().Name}. Skipping new instance");
            return;
        }

        Log.Info($"Registering Provider for format {provider.Format}");
        adProviders.Add(provider.Format, provider);
    }

    /// <summary>Removes the provider only if it is the very one registered for its format.</summary>
    public void DeregisterAdProvider(AdProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (adProviders.TryGetValue(provider.Format, out var registered) && ReferenceEquals(registered, provider))
        {
            Log.Info($"Removing Provider for format {provider.Format}");
            adProviders.Remove(provider.Format);
        }
    }
}
