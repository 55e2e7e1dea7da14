/*
 * Assembles the accessibility popup under the popup layer and returns its component, wired but
 * hidden. Build makes the frame, then three switch rows, passes each through Describe for its
 * status words and hint, and binds each row's button to a method of AccessibilityPopup. The
 * component's fields are filled last with the labels, toggles, sprites and outlines it works on.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The scene data of the accessibility settings: three rows like the settings dialog's, each with a line saying what it does.</summary>
public static class AccessibilityViews
{
    public static AccessibilityPopup Build(Transform popupLayer)
    {
        var root = Ui.Stretched(popupLayer, "Accessibility");
        // The component sits on the full-size root, and only the popup below it is switched off at
        // the end, so the component's own object stays active.
        var accessibility = root.SceneObject.AddComponent<AccessibilityPopup>();
        var (popup, card, _, close) = PopupFrame.Build(root, "Popup", "Accessibility", 860, 1000, 0, FrameStyle.Dialog);
        close.OnClick.AddListener(accessibility.Close);

        // The rows stand 260 units apart (270, 10, -250); that step has to hold a row and its
        // hint, which reaches 86 units below it.
        var motion = PopupViews.SwitchRow(card, "Motion", PopupSprites.Motion, 270);
        Describe(motion, "Reduced motion:\nOff", "No flying coins, cash pop-ups or bouncing:\namounts change at once.");
        motion.Button.OnClick.AddListener(accessibility.ToggleMotion);

        var text = PopupViews.SwitchRow(card, "TextSize", PopupSprites.TextSize, 10);
        Describe(text, AccessibilityPopup.TextSizeText(100), "Larger text wherever it still fits its place.");
        text.Toggle.SetSprite(PopupSprites.ToggleWide);
        // Drawn at the chosen size like every label, so the button itself shows the size.
        Ui.TextChild(text.Toggle.Transform, "Sample", "Aa", 36, Color.White, bold: true, outline: PopupViews.OutlineOn);
        text.Button.OnClick.AddListener(accessibility.NextTextSize);

        var marks = PopupViews.SwitchRow(card, "Marks", PopupSprites.MarkYes, -250);
        Describe(marks, "State marks:\nOff", "A word or an icon beside every state\nthat a colour shows.");
        marks.Button.OnClick.AddListener(accessibility.ToggleMarks);

        accessibility.popup = popup;
        accessibility.motionStatus = motion.Status;
        accessibility.motionSwitch = motion.Toggle;
        // This row hands over its status label alone: its toggle carries the "Aa" sample and has
        // no on and off sprites to swap.
        accessibility.textSizeStatus = text.Status;
        accessibility.marksStatus = marks.Status;
        accessibility.marksSwitch = marks.Toggle;
        accessibility.switchOn = SpriteLibrary.Get(PopupSprites.ToggleOn);
        accessibility.switchOff = SpriteLibrary.Get(PopupSprites.ToggleOff);
        accessibility.outlineOn = PopupViews.OutlineOn;
        accessibility.outlineOff = PopupViews.OutlineOff;
        popup.SetActive(false);
        return accessibility;
    }

    // Two-line status words in the row, and what the setting does on a line under it.
    private static void Describe(PopupViews.SwitchRowParts row, string status, string hint)
    {
        row.Status.Text = status;
        row.Status.FontSize = 42;
        row.Status.Transform.SizeDelta = new Vector2(320, 110);
        row.Icon.Transform.SizeDelta = new Vector2(90, 90);
        var rowT = row.Icon.Transform.Parent!;
        // The hint's top edge hangs from the row's bottom edge, 6 units below it.
        var hintT = Ui.Anchored(rowT, "Hint", new Vector2(0.5f, 0f), 740, 80, 0, -6, new Vector2(0.5f, 1f));
        var label = Ui.Text(hintT, hint, 30, Theme.InkSoft);
        label.LineSpacing = 1.1f;
    }
}
