using net.Tallowfen.Copperpan.Settings;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// The accessibility settings, opened from the settings dialog: reduced motion, the text size and
/// the marks beside coloured states. Each row shows its state in words as well as on its switch.
/// </summary>
public sealed class AccessibilityPopup : ScreenPopup<AccessibilityPopup>
{
    public const string Position = "AccessibilityPopup";

    protected override string Where => Position;

    public Label? motionStatus;
    public Image? motionSwitch;
    public Label? textSizeStatus;
    public Label? marksStatus;
    public Image? marksSwitch;
    public Sprite? switchOn;
    public Sprite? switchOff;
    public Color outlineOn;
    public Color outlineOff;

    public void Show()
    {
        Open();

        Refresh();
    }

    /// <summary>Bound to the reduced-motion switch.</summary>
    public void ToggleMotion() => PlayerSettings.Instance.ReducedMotion = !PlayerSettings.Instance.ReducedMotion;

    /// <summary>Bound to the text-size button: 100, 125, 150 % and round again.</summary>
    public void NextTextSize() => PlayerSettings.Instance.NextTextSize();

    /// <summary>Bound to the state-marks switch.</summary>
    public void ToggleMarks() => PlayerSettings.Instance.StateMarks = !PlayerSettings.Instance.StateMarks;

    /// <summary>The text-size row's words for a size in percent.</summary>
    public static string TextSizeText(int percent) => string.Concat("Text size:\n", percent.ToString(System.Globalization.CultureInfo.InvariantCulture), "%");

    protected override void Start()
    {
        PlayerSettings.Instance.Changed += Refresh;
        Refresh();
    }

    private void Refresh()
    {
        var player = PlayerSettings.Instance;
        ShowSwitch(motionStatus, motionSwitch, "Reduced motion:\n", player.ReducedMotion);
        ShowSwitch(marksStatus, marksSwitch, "State marks:\n", player.StateMarks);
        if (textSizeStatus is not null)
        {
            textSizeStatus.Text = TextSizeText(player.TextSize);
        }
    }

    private void ShowSwitch(Label? status, Image? button, string prefix, bool on)
    {
        if (status is not null)
        {
            status.Text = string.Concat(prefix, on ? "On" : "Off");
            status.GetComponent<Outline>()?.EffectColor = on ? outlineOn : outlineOff;
        }

        button?.Sprite = on ? switchOn : switchOff;
    }
}
