using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Utils.Behaviours;

/// <summary>Deactivates its object at creation when the game runs on one of <see cref="targetPlatforms"/>.</summary>
public sealed class DisableOnPlatform : Behaviour
{
    public RuntimePlatform[] targetPlatforms = [];

    protected override void Awake()
    {
        if (targetPlatforms is not null && Array.IndexOf(targetPlatforms, Application.Platform) >= 0)
        {
            SceneObject.SetActive(false);
        }
    }
}
