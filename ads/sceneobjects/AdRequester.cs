using System.Collections;
using net.Tallowfen.AdMob.Callbacks;
using net.Tallowfen.AdMob.Utils;
using net.Tallowfen.Platform;

namespace net.Tallowfen.AdMob.SceneObjects;

/// <summary>Placed in a scene, requests one ad of a format when first enabled, at once or after a delay.</summary>
public sealed class AdRequester : Behaviour
{
    /// <summary>Seconds to wait before requesting; 0 or less requests at once.</summary>
    public float delayRequest = -1;

    public AdFormat adType = AdFormat.Banner;

    /// <summary>Show the ad as soon as it has loaded.</summary>
    public bool showImmediate = true;

    private bool firstEnableDone;

    protected override void OnEnable()
    {
        if (firstEnableDone)
        {
            return;
        }

        firstEnableDone = true;
        if (delayRequest > 0)
        {
            StartRoutine(RequestAfterDelay());
        }
        else
        {
            Request();
        }
    }

    private IEnumerator RequestAfterDelay()
    {
        yield return new WaitForSeconds(delayRequest);
        Request();
    }

    private void Request() => AdManager.Instance.RequestAd(adType, showImmediate, string.Empty, AdCallbacks.None);
}
