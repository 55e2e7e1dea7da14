using net.Tallowfen.Copperpan.Ads;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>The sell dialog of the manager panel: half the hire price at once, or all of it after a video.</summary>
public sealed class SellManagerPopup : Behaviour
{
    public Label? price;
    public Label? duration;
    public Label? effective;
    public Label? experience;
    public Image? skillIamge;
    public Image? avatarImage;
    public SceneObject? popup;

    /// <summary>The amounts on the two sell buttons (scene data of our own).</summary>
    public Label? halfPrice;
    public Label? fullPrice;

    private Action? onSellHalf;
    private Action? onSellFull;
    private Outline? outline;

    public bool IsShowing => popup is not null && popup.ActiveSelf;

    public void Show(ManagerProfile profile, Action sellHalf, Action sellFull)
    {
        ArgumentNullException.ThrowIfNull(profile);
        onSellHalf = sellHalf;
        onSellFull = sellFull;
        outline ??= experience?.GetComponent<Outline>();
        ManagerTexts.ShowSkillIcon(skillIamge, profile.skill, true);
        ManagerTexts.ShowAvatar(avatarImage, profile.experience);
        if (price is not null)
        {
            price.Text = GameUtilities.Currencies.Convert(profile.price);
        }

        ManagerTexts.ShowExperience(experience, outline, profile.experience);
        if (duration is not null)
        {
            duration.Text = ManagerTexts.Duration(profile);
        }

        if (effective is not null)
        {
            effective.Text = ManagerTexts.Skill(profile);
        }

        if (halfPrice is not null)
        {
            halfPrice.Text = GameUtilities.Currencies.Convert(GameProcessNumbers.RoundEven(profile.price * 0.5));
        }

        if (fullPrice is not null)
        {
            fullPrice.Text = GameUtilities.Currencies.Convert(GameProcessNumbers.RoundEven(profile.price));
        }

        SoundManager.Instance.Play("Popup");
        popup?.SetActive(true);
    }

    /// <summary>false: sell for half now; true: sell for the full price once a video has been watched.</summary>
    public void Sell(bool value)
    {
        if (!value)
        {
            onSellHalf?.Invoke();
            Cancel();
            return;
        }

        // Kept now: the reward comes frames later, and only this sale may be paid by it.
        var full = onSellFull;
        if (full is null)
        {
            return;
        }

        RewardedVideo.Show(() =>
        {
            full();
            if (ReferenceEquals(onSellFull, full))
            {
                Cancel();
            }
        });
    }

    public void Cancel()
    {
        onSellHalf = null;
        onSellFull = null;
        popup?.SetActive(false);
    }

    protected override void Awake() => outline = experience?.GetComponent<Outline>();
}
