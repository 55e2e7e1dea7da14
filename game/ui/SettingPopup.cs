using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>The settings dialog: shows whether the music and the sound effects are on or off.</summary>
public sealed class SettingPopup : Behaviour
{
    public SceneObject? popup;
    public Label? musicStatusLabel;
    public Label? soundStatusLabel;
    public Image? musicIconImage;
    public Image? soundIconImage;
    public Image? musicButtonImage;
    public Image? soundButtonImage;
    public Sprite? musicEnableSprite;
    public Sprite? soundEnableSprite;
    public Sprite? musicDisableSprite;
    public Sprite? soundDisableSprite;
    public Sprite? buttonEnableSprite;
    public Sprite? buttonDisableSprite;
    public Color enableOutlineColor;
    public Color disableOutlinecolor;

    private Outline? musicOutline;
    private Outline? soundOutline;

    public bool IsShowing => popup is not null && popup.ActiveSelf;

    /// <summary>Shows the music switch: <paramref name="value"/> true means off.</summary>
    public void MusicChange(bool value)
    {
        musicOutline ??= musicStatusLabel?.GetComponent<Outline>();
        Show(value, musicIconImage, musicEnableSprite, musicDisableSprite, musicButtonImage, musicOutline, musicStatusLabel, "Music: ");
    }

    /// <summary>Shows the sound switch: <paramref name="value"/> true means off.</summary>
    public void SoundChange(bool value)
    {
        soundOutline ??= soundStatusLabel?.GetComponent<Outline>();
        Show(value, soundIconImage, soundEnableSprite, soundDisableSprite, soundButtonImage, soundOutline, soundStatusLabel, "Sound: ");
    }

    /// <summary>Opens (true) or closes (false) the dialog.</summary>
    public void Show(bool value)
    {
        if (value)
        {
            SoundManager.Instance.Play("Popup");
        }

        popup?.SetActive(value);
        AnalyticsManager.Instance.LogUIEvent(value ? UIEvent.Open : UIEvent.Close, "SettingsPopup", null, EventOrigin.User, null);
    }

    protected override void Awake()
    {
        musicOutline = musicStatusLabel?.GetComponent<Outline>();
        soundOutline = soundStatusLabel?.GetComponent<Outline>();
    }

    private void Show(bool off, Image? icon, Sprite? enable, Sprite? disable, Image? button, Outline? outline, Label? status, string prefix)
    {
        if (icon is not null)
        {
            icon.Sprite = off ? disable : enable;
        }

        if (button is not null)
        {
            button.Sprite = off ? buttonDisableSprite : buttonEnableSprite;
        }

        if (outline is not null)
        {
            outline.EffectColor = off ? disableOutlinecolor : enableOutlineColor;
        }

        if (status is not null)
        {
            status.Text = string.Concat(prefix, off ? "Off" : "On");
        }
    }
}
