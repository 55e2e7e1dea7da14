/*
 * Keeps the widgets of the settings dialog in step with settings held elsewhere; nothing here
 * changes a setting. Music and sound states are handed in through MusicChange and SoundChange,
 * which share one private painter. Notation and advisor states are read from PlayerSettings, once
 * in Start and again on each Changed event. Every widget reference may be null, and then just that
 * part of the display is skipped.
 */
using net.Tallowfen.Analytics.Enums;
using net.Tallowfen.Analytics.Manager;
using net.Tallowfen.Copperpan.Audio;
using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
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
    /// <summary>
    /// Shared by the music, sound and advisor buttons, so a new sprite here alters all three; the
    /// icon sprites above belong to one switch each.
    /// </summary>
    public Sprite? buttonEnableSprite;
    public Sprite? buttonDisableSprite;
    public Label? notationStatusLabel;
    public Label? notationSampleLabel;
    public Label? advisorStatusLabel;
    public Image? advisorButtonImage;
    public Label? shortcutsLabel;

    /// <summary>Opens the statistics screen over the dialog.</summary>
    public Button? statisticsButton;
    public Button? savesButton;

    /// <summary>Opens the accessibility settings over the dialog.</summary>
    public Button? accessibilityButton;
    public Color enableOutlineColor;
    public Color disableOutlinecolor;

    /// <summary>
    /// Outlines found on the status labels and kept, so that repeated changes need no new component
    /// lookup; null while not found.
    /// </summary>
    private Outline? musicOutline;
    private Outline? soundOutline;

    public bool IsShowing => popup is not null && popup.ActiveSelf;

    /// <summary>Shows the music switch: <paramref name="value"/> true means off.</summary>
    public void MusicChange(bool value)
    {
        // Looks the outline up here if Awake has not filled it yet, so a state handed in early
        // still gets its colour.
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
        // The sound belongs to opening only. The current state is not checked, so a second
        // Show(true) plays and logs again.
        if (value)
        {
            SoundManager.Instance.Play("Popup");
        }

        popup?.SetActive(value);
        AnalyticsManager.Instance.LogUIEvent(value ? UIEvent.Open : UIEvent.Close, "SettingsPopup", null, EventOrigin.User, null);
    }

    /// <summary>Shows the number notation: its name, and a sample amount written in it on the button.</summary>
    public void NotationChange(NumberNotation notation)
    {
        if (notationStatusLabel is not null)
        {
            notationStatusLabel.Text = string.Concat("Numbers:\n", NotationName(notation));
        }

        if (notationSampleLabel is not null)
        {
            // The notation is passed in explicitly, so the sample follows the argument and not
            // whatever setting is stored.
            notationSampleLabel.Text = GameUtilities.Currencies.Convert(NotationSample, notation);
        }
    }

    /// <summary>Shows the purchase advisor's switch: <paramref name="enabled"/> true means on.</summary>
    public void AdvisorChange(bool enabled)
    {
        if (advisorStatusLabel is not null)
        {
            advisorStatusLabel.Text = string.Concat("Advisor: ", enabled ? "On" : "Off");
        }

        // Here true means on, the reverse of the flag taken by MusicChange and SoundChange, so the
        // enabled sprite comes first.
        if (advisorButtonImage is not null)
        {
            advisorButtonImage.Sprite = enabled ? buttonEnableSprite : buttonDisableSprite;
        }

        advisorStatusLabel?.GetComponent<Outline>()?.EffectColor = enabled ? enableOutlineColor : disableOutlinecolor;
    }

    /// <summary>The amount the notation button writes: 123T, 1.23e14 or 123e12.</summary>
    public const double NotationSample = 1.23456e14;

    /// <summary>
    /// Any value other than the two named ones, including one added to the enum later, reads as
    /// "Letters".
    /// </summary>
    public static string NotationName(NumberNotation notation) => notation switch
    {
        NumberNotation.Scientific => "Scientific",
        NumberNotation.Engineering => "Engineering",
        _ => "Letters",
    };

    protected override void Awake()
    {
        musicOutline = musicStatusLabel?.GetComponent<Outline>();
        soundOutline = soundStatusLabel?.GetComponent<Outline>();
    }

    protected override void Start()
    {
        statisticsButton?.OnClick.AddListener(() => StatisticsPopup.Instance.Show());
        accessibilityButton?.OnClick.AddListener(() => AccessibilityPopup.Instance.Show());
        // Held in a local so that the handler is removed from the same object it was added to.
        // Without the removal, the settings would keep this dialog referenced and call it after
        // its destruction.
        var player = PlayerSettings.Instance;
        player.Changed += ShowPlayerSettings;
        WhenDestroyed(() => player.Changed -= ShowPlayerSettings);
        // Changed reports only later changes, so the present values have to be drawn once by hand.
        ShowPlayerSettings();
        // With no KeyboardShortcuts found, the label keeps the text it already has. The Esc line
        // is fixed text added here, so it does not follow changes in what Describe returns.
        if (shortcutsLabel is not null && Engine.FindFirst<KeyboardShortcuts>() is { } keys)
        {
            shortcutsLabel.Text = string.Concat(keys.Describe(3), "\nEsc Close");
        }
    }

    private void ShowPlayerSettings()
    {
        NotationChange(PlayerSettings.Instance.Notation);
        AdvisorChange(PlayerSettings.Instance.AdvisorEnabled);
    }

    /// <summary>
    /// Paints one switch from its "off" flag, each part independently of the others. For example,
    /// off = true with the prefix "Music: " gives the disable icon, the disabled button sprite and
    /// outline colour, and the text "Music: Off".
    /// </summary>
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
