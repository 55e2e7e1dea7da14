using net.Tallowfen.AdMob;
using net.Tallowfen.AdMob.AdTypes;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The ad manager's scene object with its providers, part of the start scene so that a real run
/// initialises the ads SDK and loads a first video. The manager survives scene loads and its
/// providers with it.
/// </summary>
public static class AdsObjects
{
    public const string ManagerName = "AdManager";
    public const string RewardedName = "RewardedAdProvider";

    public static AdManager Create()
    {
        var root = new SceneObject(ManagerName);
        var manager = root.AddComponent<AdManager>();

        var rewardedObject = new SceneObject(RewardedName, root.Transform);
        var rewarded = rewardedObject.AddComponent<RewardedAdProvider>();
        rewarded.loadAdOnStart = true;

        // Every reward of the game is a video: the next one loads as soon as one closes, so a
        // second tap soon after the first finds an ad instead of "No available video".
        rewarded.loadNextAdOnClose = true;
        return manager;
    }
}
