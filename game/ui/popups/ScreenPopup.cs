using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// A screen that opens over the game: shown with the popup sound and its opening reported, hidden
/// with its closing reported, both under the screen's analytics position.
/// </summary>
public abstract class ScreenPopup<T> : Singleton<T>
    where T : ScreenPopup<T>, new()
{
    public SceneObject? popup;

    public bool IsShowing => popup is not null && popup.ActiveSelf;

    /// <summary>The place the screen's opening and closing are reported from.</summary>
    protected abstract string Where { get; }

    public void Close()
    {
        popup?.SetActive(false);
        Tracking.Instance.UI_Interaction(UIEvent.Close, Where);
    }

    /// <summary>Shows the screen when it is hidden, with the sound and the report; nothing when it shows.</summary>
    protected void Open()
    {
        if (!IsShowing)
        {
            SoundManager.Instance.Play("Popup");
            popup?.SetActive(true);
            Tracking.Instance.UI_Interaction(UIEvent.Open, Where);
        }
    }
}
