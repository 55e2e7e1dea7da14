using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// One manager in the manager panel's lists. The assigned layout offers activating and
/// unassigning; the unassigned layout offers assigning and selling, so a seated manager is never
/// sold out from under its location.
/// </summary>
public sealed class ManagerItem : Behaviour
{
    public SceneObject? assignedLayout;
    public SceneObject? unassignLayout;
    public Image? skillImage;
    public Image? avatarImage;
    public Label? durationText;
    public Label? effectiveText;
    public Label? experienceText;

    /// <summary>The activate button of the assigned layout; usable only while the skill is ready (scene data of our own).</summary>
    public Button? activateButton;

    private Outline? experienceOutline;
    private ManagerProfile? profile;
    private ManagerProfile.ManagerState shownState;

    public ManagerProfile? Profile => profile;

    public void Initialize(ManagerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        this.profile = profile;
        experienceOutline ??= experienceText?.GetComponent<Outline>();
        assignedLayout?.SetActive(profile.assign);
        unassignLayout?.SetActive(!profile.assign);
        ManagerTexts.ShowAvatar(avatarImage, profile.experience);
        ShowState();
        ManagerTexts.ShowExperience(experienceText, experienceOutline, profile.experience);
        if (durationText is not null)
        {
            durationText.Text = ManagerTexts.Duration(profile);
        }

        if (effectiveText is not null)
        {
            effectiveText.Text = ManagerTexts.Skill(profile);
        }
    }

    public void Assign()
    {
        if (profile is null)
        {
            return;
        }

        profile.assign = true;
        ManagerPopup.Instance.Assign(profile);
        SceneObject.SetActive(false);
        Tracking.Instance.UI_Interaction(UIEvent.Interact, ManagerPopup.Position, "AssignManager");
    }

    public void Unassign()
    {
        if (profile is null)
        {
            return;
        }

        profile.assign = false;
        ManagerPopup.Instance.Unassign(profile);
        SceneObject.SetActive(false);
        Tracking.Instance.UI_Interaction(UIEvent.Interact, ManagerPopup.Position, "UnassignManager");
    }

    public void Sell()
    {
        if (profile is null)
        {
            return;
        }

        ManagerPopup.Instance.SellConfirm(profile, this);
        Tracking.Instance.UI_Interaction(UIEvent.Interact, ManagerPopup.Position, "SellManager");
    }

    public void Activate()
    {
        if (!ManagerTexts.IsReadyToActivate(profile) || ManagerTexts.SeatOf(profile!) is not { } seat)
        {
            return;
        }

        seat.ManagerActivate();
        ManagerTexts.ShowSkillIcon(skillImage, profile!.skill, false);
        Tracking.Instance.UI_Interaction(UIEvent.Interact, ManagerPopup.Position, "ActivateManager");
    }

    // A boost or cooldown that ends while the panel is open shows at once on the icon and the button.
    protected override void Update()
    {
        if (profile is not null && profile.state != shownState)
        {
            ShowState();
        }
    }

    private void ShowState()
    {
        shownState = profile!.state;
        var ready = shownState == ManagerProfile.ManagerState.Ready;
        ManagerTexts.ShowSkillIcon(skillImage, profile.skill, ready);
        if (activateButton is not null)
        {
            activateButton.Interactable = ready;
        }
    }
}
