/*
 * Builds the objects of the income breakdown and of the two purchase markers, and hands those that
 * change later to the IncomePopup and PurchaseMarkers components through their fields. Build makes
 * the markers under the canvas first, then the popup under the popup layer, and returns the
 * popup's component. The two components sit on objects that stay active, while the card and both
 * markers are switched off once built. The three stages share one loop, which fills parallel
 * arrays.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Copperpan.UI.Effects;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>
/// The scene data of the income breakdown (on the popup layer) and of the two markers that the
/// breakdown and the advisor put on the building's buttons.
/// </summary>
public static class IncomeViews
{
    /// <summary>
    /// Used for the fills as built and handed over as barColor, so a bar starts in the same colour
    /// the component holds as its normal one.
    /// </summary>
    private static readonly Color BarColor = Color.Hex("#7ED47F");

    public static IncomePopup Build(Transform popupLayer, Transform canvas)
    {
        BuildMarkers(canvas);

        var root = Ui.Stretched(popupLayer, "Income");
        var income = root.SceneObject.AddComponent<IncomePopup>();
        var (popup, card, _, close) = PopupFrame.Build(root, "Popup", "Idle income", 900, 1320, 20, FrameStyle.Dialog);
        close.OnClick.AddListener(income.Close);

        var idle = PopupFrame.Band(card, "Idle", 130, 800, 90);
        income.idleText = Ui.Text(idle, "0/s while you are away", 52, Theme.GreenInk, bold: true);

        (string Name, string Icon)[] stages = [("Kitchens", Sprites.Stove), ("Elevator", Sprites.ArrowUp), ("Restaurant", Sprites.Table)];
        // Index i means the same stage in all four arrays: 0 the kitchens, 1 the elevator, 2 the
        // restaurant. Reordering the stages changes which row IncomePopup reaches under an index.
        income.rateTexts = new Label[stages.Length];
        income.nameTexts = new Label[stages.Length];
        income.rateBars = new Image[stages.Length];
        income.limitTags = new SceneObject[stages.Length];
        for (var i = 0; i < stages.Length; i++)
        {
            // The rows start at 240, 430 and 620 and the last ends at 790, above the limit text at
            // 820. A fourth would start at 810 and run into it.
            var row = PopupFrame.Band(card, stages[i].Name, 240 + (i * 190), 800, 170);
            Ui.Panel(row, Theme.Wall, 30, raycast: false);
            Ui.Icon(row, "Icon", stages[i].Icon, 96, 96, 70, 0, new Vector2(0f, 0.5f));
            var name = Ui.Anchored(row, "Name", new Vector2(0f, 1f), 470, 60, 140, -14, new Vector2(0f, 1f));
            income.nameTexts[i] = Ui.Text(name, stages[i].Name, 36, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
            var rate = Ui.Anchored(row, "Rate", new Vector2(1f, 1f), 220, 60, -30, -14, new Vector2(1f, 1f));
            income.rateTexts[i] = Ui.Text(rate, "0/s", 40, Theme.Ink, TextAlignment.MiddleRight, bold: true);
            var bar = Ui.Bar(row, "Bar", 480, 40, 0, -34, BarColor);
            // Pinned by its left edge at x 140, in line with the stage's name above it, and so
            // ending at 620.
            bar.Root.Transform.Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
            bar.Root.Transform.AnchoredPosition = new Vector2(140, -34);
            income.rateBars[i] = bar.Fill;
            // The pill hands back what lies inside it, so the parent is taken: hiding that hides
            // the background with the text. With its right edge 30 from the row's, the tag starts
            // at 800 - 30 - 150 = 620, just where the bar ends.
            var tag = Ui.Pill(row, "Slowest", "SLOWEST", 150, 46, -30, -34, Theme.Orange, Color.White, 26, new Vector2(1f, 0.5f)).Transform.Parent!;
            tag.Pivot = new Vector2(1f, 0.5f);
            income.limitTags[i] = tag.SceneObject;
            tag.SceneObject.SetActive(false);
        }

        var limit = PopupFrame.Band(card, "Limit", 820, 800, 150);
        income.limitText = Ui.Text(limit, string.Empty, 34, Theme.Ink);
        income.limitText.LineSpacing = 1.15f;

        var advice = PopupFrame.Band(card, "Advice", 990, 800, 190);
        Ui.Panel(advice, Theme.Paper, 30, raycast: false);
        Ui.Icon(advice, "Star", Sprites.Star, 72, 72, 60, 0, new Vector2(0f, 0.5f));
        var adviceTextT = Ui.Stretched(advice, "Text", 110, 20, 10, 10);
        income.adviceText = Ui.Text(adviceTextT, string.Empty, 32, Theme.Ink, TextAlignment.MiddleLeft);
        income.adviceText.LineSpacing = 1.15f;

        income.popup = popup;
        income.barColor = BarColor;
        income.limitColor = Theme.Orange;
        // Hides the card, not the root with the component on it.
        popup.SetActive(false);
        return income;
    }

    // Both markers wait hidden under the component until a working-out puts them on a button; they
    // take no clicks, so the button under them still answers.
    private static void BuildMarkers(Transform canvas)
    {
        var holder = Ui.Node(canvas, "PurchaseMarkers", 10, 10);
        var markers = holder.SceneObject.AddComponent<PurchaseMarkers>();

        // A light rim keeps the quiet dark disc seen on the dark elevator shaft too.
        var limit = Ui.Node(holder, "LimitMarker", 46, 46);
        Ui.Panel(limit, Theme.Cream.WithAlpha(0.9f), 23, raycast: false);
        // 40 inside 46 leaves a rim of 3 all round; each corner radius is half the size, which
        // makes both panels circles.
        var disc = Ui.Node(limit, "Disc", 40, 40);
        Ui.Panel(disc, Theme.Night.WithAlpha(0.75f), 20, raycast: false);
        Ui.Icon(disc, "Icon", Sprites.Clock, 28, 28).RaycastTarget = false;
        limit.SceneObject.SetActive(false);

        var advice = Ui.Node(holder, "AdviceMarker", 56, 56);
        // The star is a child as large as its marker, so the pulse works on the child and leaves
        // the marker's own transform to whoever places it.
        var star = Ui.Node(advice, "Star", 56, 56);
        Ui.Panel(star, Theme.GoldDark, 28, raycast: false);
        Ui.Icon(star, "Icon", Sprites.Star, 44, 44).RaycastTarget = false;
        var pulse = star.SceneObject.AddComponent<Pulse>();
        pulse.Bob = 0f;
        pulse.Amount = 0.1f;
        advice.SceneObject.SetActive(false);

        markers.limitMarker = limit;
        markers.adviceMarker = advice;
    }
}
