using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Copperpan.Analytics;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Services;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>The rate-the-app dialog; "rate" opens the game's page in the store.</summary>
public sealed class Rating : Behaviour
{
    public SceneObject? popup;

    public bool IsShowing => popup is not null && popup.ActiveSelf;

    /// <summary>
    /// The store's page of this application: the configured details-page address followed by
    /// the application identifier; empty when no address is configured.
    /// </summary>
    private string URL
    {
        get
        {
            var page = StoreSettings.Instance.detailsPage;
            return string.IsNullOrEmpty(page) ? string.Empty : string.Concat(page, Uri.EscapeDataString(Application.Identifier));
        }
    }

    /// <summary>Opens (true) or closes (false) the dialog.</summary>
    public void Show(bool value)
    {
        if (!value)
        {
            Close();
            return;
        }

        popup?.SetActive(true);
        Tracking.Instance.UI_Interaction(UIEvent.Open, "Rating");
    }

    /// <summary>The rate button: reports the rating, opens the store page and closes.</summary>
    public void Rate()
    {
        Tracking.Instance.Rate_Action("Rated");
        var url = URL;
        if (url.Length == 0)
        {
            Log.Warning("[Rating] No store page is configured; nothing to open.", this);
        }
        else
        {
            Application.OpenUrl(url);
        }

        Close();
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        popup?.SetActive(false);
        Tracking.Instance.UI_Interaction(UIEvent.Close, "Rating");
    }
}
