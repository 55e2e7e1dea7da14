using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// A manager entry's activate button, showing the skill's phase plainly: "Activate" on orange
/// while it is ready, the time left in the skill's colour while it runs, and "Ready in" with the
/// time on grey while it recharges. Only the ready button can be pressed.
/// </summary>
public sealed class SkillStateView : Behaviour
{
    /// <summary>The entry's manager, read every frame (entries are reused for other managers).</summary>
    public Func<ManagerProfile?>? profileOf;
    public Button? button;
    public Image? face;
    public Label? caption;

    /// <summary>The bolt beside the caption, shown while the skill is ready.</summary>
    public SceneObject? icon;

    private Color readyColour;
    private Color? readyTop;
    private ManagerProfile.ManagerState? shownState;
    private int shownSeconds = -1;

    protected override void Start()
    {
        if (face is not null)
        {
            readyColour = face.Color;
            readyTop = face.GradientTop;
        }
    }

    protected override void Update()
    {
        if (profileOf?.Invoke() is not { } profile || button is null || face is null || caption is null)
        {
            return;
        }

        var state = profile.state;
        var seconds = state == ManagerProfile.ManagerState.Ready ? 0 : profile.remainingTime;
        if (state == shownState && seconds == shownSeconds)
        {
            return;
        }

        shownState = state;
        shownSeconds = seconds;
        switch (state)
        {
            case ManagerProfile.ManagerState.Boosting:
                face.Color = Theme.SkillColour(profile.skill);
                face.GradientTop = null;
                LabelText.Duration(caption, seconds);
                button.Interactable = false;

                // Running is not the greyed look of a button that cannot be used yet.
                button.DisabledTint = Color.White;
                break;
            case ManagerProfile.ManagerState.Cooldown:
                face.Color = Theme.Grey;
                face.GradientTop = Theme.GreyTop;
                LabelText.Duration(caption, seconds, "Ready in\n");
                button.Interactable = false;
                button.DisabledTint = new Color(0.85f, 0.85f, 0.85f);
                break;
            default:
                face.Color = readyColour;
                face.GradientTop = readyTop;
                caption.Text = "Activate";
                button.Interactable = true;
                break;
        }

        icon?.SetActive(state == ManagerProfile.ManagerState.Ready);
    }
}
