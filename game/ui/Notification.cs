using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// The game's one message dialog: a warning panel (a text and a close button) and a
/// confirmation panel (a question, confirm and cancel). It must be in the game scene from the start.
/// </summary>
public sealed class Notification : Behaviour
{
    private static readonly InstancePolicy<Notification> Policy = InstancePolicy<Notification>.RegisteredOnly("The dialog is not made on demand: the game scene must build it.");

    private static InstanceSlot<Notification> Slot => EngineInstance.Current.Local<InstanceSlot<Notification>>();

    public Label? confirm;
    public Label? warning;
    public SceneObject? warningPopup;
    public SceneObject? confirmPopup;

    /// <summary>The report panel: a longer text than a warning holds (scene data of our own).</summary>
    public Label? report;
    public SceneObject? reportPopup;

    private Action? done;

    /// <summary>The registered dialog; throws <see cref="MissingInstanceException"/> until the game scene's dialog is created.</summary>
    public static Notification Instance => Slot.Get(Policy);

    /// <summary>True while the game scene's dialog lives; never fails.</summary>
    public static bool Exists => Slot.Exists;

    public bool IsWarningShown => warningPopup is not null && warningPopup.ActiveSelf;

    public bool IsConfirmShown => confirmPopup is not null && confirmPopup.ActiveSelf;

    public bool IsReportShown => reportPopup is not null && reportPopup.ActiveSelf;

    /// <summary>True while a confirmed action waits.</summary>
    public bool HasPendingAction => done is not null;

    /// <summary>Asks <paramref name="text"/>; <paramref name="done"/> runs if the player confirms.</summary>
    public void Confirm(Action? done, string text)
    {
        this.done = done;
        if (confirm is not null)
        {
            confirm.Text = text;
        }

        SoundManager.Instance.Play("Popup");
        warningPopup?.SetActive(false);
        confirmPopup?.SetActive(true);
    }

    /// <summary>Tells the player <paramref name="text"/>. Callers play "Notification" right after.</summary>
    public void Warning(string text)
    {
        if (warning is not null)
        {
            warning.Text = text;
        }

        warningPopup?.SetActive(true);
        confirmPopup?.SetActive(false);
    }

    /// <summary>Tells the player something of several sentences, such as what happened to their save; plays "Notification".</summary>
    public void Report(string text)
    {
        if (report is not null)
        {
            report.Text = text;
        }

        SoundManager.Instance.Play("Notification");
        reportPopup?.SetActive(true);
    }

    /// <summary>The confirm button.</summary>
    public void Apply()
    {
        done?.Invoke();
        Cancel();
    }

    /// <summary>The cancel button, and the warning's close button.</summary>
    public void Cancel()
    {
        done = null;
        confirmPopup?.SetActive(false);
        warningPopup?.SetActive(false);
    }

    /// <summary>The report's close button.</summary>
    public void CloseReport() => reportPopup?.SetActive(false);

    // The first one registers; a second destroys its own object, silently.
    protected override void Awake() => Slot.Claim(this, Policy);

    protected override void OnDestroy() => Slot.Release(this);
}
