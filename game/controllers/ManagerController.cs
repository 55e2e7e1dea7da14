using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Controllers;

/// <summary>
/// The manager slot of one production location, on the same object as the location's
/// <see cref="Controllers.BoostController"/>. The location controller reads <see cref="HasManager"/>
/// to keep working without taps and registers <see cref="managerAssign"/> so that work starts as
/// soon as a manager sits down.
/// </summary>
public sealed class ManagerController : Behaviour
{
    /// <summary>Invoked at the end of every assignment; set by the location controller.</summary>
    public Action? managerAssign;

    /// <summary>Activates the skill; shown only while the manager is ready.</summary>
    public SceneObject? activeButton;

    /// <summary>The empty hiring spot, shown while no manager is assigned.</summary>
    public SceneObject? emptyManager;

    /// <summary>The manager's figure, shown while a manager is assigned.</summary>
    public SceneObject? targetManager;

    /// <summary>Shown while the skill is boosting.</summary>
    public SceneObject? boostEffect;
    public Label? timeText;
    public Image? skillSprite;
    public Figure? skeletonGraphic;

    // The location's multiplier record, written by the skill while it boosts.
    private BoostController? boostController;

    /// <summary>The assigned manager; null while the slot is empty.</summary>
    public ManagerProfile? ManagerProfile { get; private set; }

    public bool HasManager { get; private set; }

    protected override void Awake() => boostController = GetComponent<BoostController>();

    /// <summary>Seats a manager on this location and lets the location start working.</summary>
    public void ManagerAssign(ManagerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ManagerProfile = profile;
        HasManager = true;
        emptyManager?.SetActive(false);
        targetManager?.SetActive(true);

        if (skeletonGraphic is not null)
        {
            // A Master keeps whatever skin the figure wears: the figure has no skin of its own for it.
            var skin = SkinOf(profile.experience);
            if (skin is not null)
            {
                skeletonGraphic.SetSkin(skin);
            }

            skeletonGraphic.SetToSetupPose();
        }

        if (skillSprite is not null)
        {
            var sprite = GameProcess.Instance.GetManagerSkillSprite(profile.skill, true);
            skillSprite.Sprite = sprite is null ? null : SpriteLibrary.Get(sprite);

            // An image without a sprite is drawn as a plain box; no icon reads better than that.
            skillSprite.Enabled = skillSprite.Sprite is not null;
        }

        activeButton?.SetActive(profile.state == ManagerProfile.ManagerState.Ready);
        managerAssign?.Invoke();
    }

    /// <summary>The figure's skin for a grade; none for <see cref="Experience.Master"/>.</summary>
    public static string? SkinOf(Experience experience) => experience switch
    {
        Experience.Junior => "Manager01",
        Experience.Senior => "Manager02",
        Experience.Expert => "Manager03",
        _ => null,
    };
}
