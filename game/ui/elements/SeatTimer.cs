using net.Tallowfen.Copperpan.Controllers;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI.Elements;

/// <summary>
/// The skill's timer beside a manager's seat, in a pill that says which phase it counts: the
/// time left in the skill's colour while the skill runs, "Ready in" and the time on grey while it
/// recharges, and nothing while the skill is ready (the seat's activate button shows then).
/// It follows the seat's changes as they happen, rather than looking at the manager every frame.
/// </summary>
public sealed class SeatTimer : Behaviour
{
    public ManagerController? manager;
    public Image? pill;
    public SceneObject? prefix;
    public Label? time;

    private ManagerProfile.ManagerState shown = ManagerProfile.ManagerState.Ready;
    private ManagerProfile? shownProfile;

    protected override void Start()
    {
        if (manager is { } watched)
        {
            Action follow = Follow;
            watched.SeatChanged += follow;
            WhenDestroyed(() => watched.SeatChanged -= follow);
        }

        Follow();
    }

    private void Follow()
    {
        var profile = manager?.ManagerProfile;
        var state = profile?.state ?? ManagerProfile.ManagerState.Ready;
        if (ReferenceEquals(profile, shownProfile) && state == shown)
        {
            return;
        }

        shownProfile = profile;
        shown = state;
        var timing = profile is not null && state != ManagerProfile.ManagerState.Ready;
        pill?.SceneObject.SetActive(timing);
        if (!timing || pill is null)
        {
            return;
        }

        var running = state == ManagerProfile.ManagerState.Boosting;
        pill.Color = running ? Theme.SkillColour(profile!.skill) : Theme.Grey;
        pill.GradientTop = running ? null : Theme.GreyTop;
        prefix?.SetActive(!running);
        if (time is not null)
        {
            // Running, the time stands alone in the middle; recharging, it follows "Ready in".
            time.Alignment = running ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft;
            time.Transform.AnchorMin = running ? new System.Numerics.Vector2(0f, 0f) : new System.Numerics.Vector2(1f, 0.5f);
            time.Transform.AnchorMax = running ? new System.Numerics.Vector2(1f, 1f) : new System.Numerics.Vector2(1f, 0.5f);
            ApplyOutline(time.SceneObject, pill.Color);
        }

        if (prefix is not null)
        {
            ApplyOutline(prefix, pill.Color);
        }
    }

    private static void ApplyOutline(SceneObject o, Color face)
    {
        if (o.GetComponent<Outline>() is { } outline && o.GetComponent<Label>() is { } label)
        {
            outline.EffectColor = Theme.ReadableOutline(label.Color, Theme.Deep(face));
        }
    }
}
