/*
 * Fills one overview entry from a manager profile and hands its activate tap on to the slot the
 * manager sits in. Initialize has to run first, because it stores the profile that ManagerActivate
 * acts on; it reads the manager's state once, and nothing here polls for later changes. Disabling
 * the entry destroys its object, so it cannot be hidden and then reused.
 */
using System.Globalization;
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>One managed location in the overview: its manager, the skill and the location's output. Made fresh for every showing.</summary>
public sealed class OverviewItem : Behaviour
{
    public Label? title;
    public SceneObject? assignLayout;
    public SceneObject? unassignLayout;
    public Label? duration;
    public Label? effective;
    public Label? experience;
    public Label? performance;
    public Image? skillImage;
    public Image? avatarImage;

    /// <summary>The entry's activate button; usable only while the skill is ready (scene data of our own).</summary>
    public Button? activateButton;

    private Outline? experienceOutline;
    private ManagerProfile? profile;

    public ManagerProfile? Profile => profile;

    /// <summary>
    /// The location and level only make the title, e.g. "Kitchen Lv. 12"; activation finds its slot
    /// from the profile's own location instead.
    /// </summary>
    public void Initialize(ManagerProfile profile, Location location, double totalExtraction, int level)
    {
        ArgumentNullException.ThrowIfNull(profile);
        this.profile = profile;
        experienceOutline ??= experience?.GetComponent<Outline>();
        assignLayout?.SetActive(profile.assign);
        unassignLayout?.SetActive(!profile.assign);
        if (title is not null)
        {
            title.Text = string.Format(CultureInfo.InvariantCulture, "{0} Lv. {1}", ManagerTexts.LocationName(location), level);
        }

        // With no manager assigned, the title and the layout switch are all that is set; the
        // skill, grade and output fields keep what they held.
        if (!profile.assign)
        {
            return;
        }

        ManagerTexts.ShowAvatar(avatarImage, profile.experience);
        var ready = profile.state == ManagerProfile.ManagerState.Ready;
        ManagerTexts.ShowSkillIcon(skillImage, profile.skill, ready);
        if (activateButton is not null)
        {
            activateButton.Interactable = ready;
        }

        ManagerTexts.ShowExperience(experience, experienceOutline, profile.experience);
        if (performance is not null)
        {
            performance.Text = string.Concat(GameUtilities.Currencies.Convert(totalExtraction), "/s");
        }

        if (duration is not null)
        {
            duration.Text = ManagerTexts.Duration(profile);
        }

        if (effective is not null)
        {
            effective.Text = ManagerTexts.Skill(profile);
        }
    }

    public void ManagerActivate()
    {
        if (profile is null)
        {
            return;
        }

        ManagerTexts.ShowSkillIcon(skillImage, profile.skill, false);
        if (activateButton is not null)
        {
            activateButton.Interactable = false;
        }

        // Readiness is checked again at the tap, as the look dates from Initialize. SeatOf gives
        // null for a kitchen floor outside the list, e.g. floor 3 when there are three kitchens (0
        // to 2), and then nothing is activated or tracked.
        if (ManagerTexts.IsReadyToActivate(profile) && ManagerTexts.SeatOf(profile) is { } seat)
        {
            seat.ManagerActivate();
            Tracking.Instance.UI_Interaction(UIEvent.Interact, OverviewPopup.Position, "ActivateManager");
        }
    }

    protected override void OnDisable() => Engine.Destroy(SceneObject);
}
