/*
 * Builds the statistics screen hidden and hands back its StatisticsPopup, which does the work
 * later. The component sits on an outer stretched object, and the frame, tabs and chart are made
 * below it. Along the way Build stores the labels, images, sizes and colours the component needs
 * in its fields, with placeholder texts such as "0" in the labels. Array positions carry the
 * meaning: values follow StatisticsPopup.Entries and tabs follow StatisticsPopup.Ranges.
 */
using System.Numerics;
using net.Tallowfen.Copperpan.UI;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.Scenes;

/// <summary>The scene data of the statistics screen: the totals in two columns, the range tabs and the chart.</summary>
public static class StatisticsViews
{
    /// <summary>
    /// The area also sits 70 above the chart's bottom edge, so of the chart's 460 units 90 stay
    /// free above it for the title and 70 below for the time captions.
    /// </summary>
    private const float ChartWidth = 760;
    private const float ChartHeight = 300;
    private static readonly Color BarColor = Color.Hex("#52B85A");

    public static StatisticsPopup Build(Transform popupLayer)
    {
        var root = Ui.Stretched(popupLayer, "Statistics");
        var statistics = root.SceneObject.AddComponent<StatisticsPopup>();
        var (popup, card, _, close) = PopupFrame.Build(root, "Popup", "Statistics", 900, 1410, 0, FrameStyle.Dialog);
        close.OnClick.AddListener(statistics.Close);

        var entries = StatisticsPopup.Entries;
        statistics.values = new Label[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            // Integer division gives the row and the remainder the column: entry 3 lands in row 1
            // at 120 + 106 = 226, in the right column at x 200. Six rows end at 746, above the
            // tabs at 780; a seventh would run into them.
            var cell = PopupFrame.Band(card, entries[i], 120 + ((i / 2) * 106), 390, 96, i % 2 == 0 ? -200 : 200);
            Ui.Panel(cell, Theme.Wall, 24, raycast: false);
            var caption = Ui.Anchored(cell, "Caption", new Vector2(0.5f, 1f), 360, 36, 0, -8, new Vector2(0.5f, 1f));
            Ui.Text(caption, entries[i], 28, Theme.Ink);
            var value = Ui.Anchored(cell, "Value", new Vector2(0.5f, 0f), 360, 50, 0, 8, new Vector2(0.5f, 0f));
            statistics.values[i] = Ui.Text(value, "0", 40, Theme.Ink, bold: true);
        }

        statistics.tabs = new Image[StatisticsPopup.Ranges.Length];
        for (var i = 0; i < statistics.tabs.Length; i++)
        {
            // The click handler needs its own copy: the loop's i is one shared variable, and after
            // the loop every tab would select Ranges.Length.
            var range = i;
            var tab = PopupFrame.Band(card, StatisticsPopup.Ranges[i], 780, 220, 76, (i - 1) * 240);
            var button = Ui.Button(tab, StatisticsPopup.Ranges[i], Theme.Orange, 36, corner: 38);
            button.Button.OnClick.AddListener(() => statistics.SelectRange(range));
            statistics.tabs[i] = button.Image;
            UI.Elements.StateMark.Add(button.Image.Transform, 44).marksNo = false;
        }

        var chart = PopupFrame.Band(card, "Chart", 880, 820, 460);
        Ui.Panel(chart, Theme.Paper, 30, raycast: false);
        var title = Ui.Anchored(chart, "Title", new Vector2(0f, 1f), 500, 50, 30, -12, new Vector2(0f, 1f));
        Ui.Text(title, "Idle income", 32, Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        var topT = Ui.Anchored(chart, "Top", new Vector2(1f, 1f), 280, 50, -30, -12, new Vector2(1f, 1f));
        statistics.chartTop = Ui.Text(topT, "0/s", 30, Theme.InkSoft, TextAlignment.MiddleRight);

        var area = Ui.Anchored(chart, "Area", new Vector2(0.5f, 0f), ChartWidth, ChartHeight, 0, 70, new Vector2(0.5f, 0f));
        Ui.Panel(area, Theme.Cream, 0, raycast: false);
        var bars = new Image[StatisticsTracker.Week.Count];
        for (var i = 0; i < bars.Length; i++)
        {
            // Anchor and pivot at zero put a bar's origin in the area's lower left corner, so a
            // height set later grows upwards.
            var bar = Ui.Anchored(area, "Bar", Vector2.Zero, 4, 2, 0, 0, Vector2.Zero);
            bars[i] = Ui.Panel(bar, BarColor, 0, raycast: false);
            bars[i].Enabled = false;
        }

        statistics.bars = bars;
        var empty = Ui.Stretched(area, "Empty");
        statistics.chartEmpty = Ui.Text(empty, "No idle income yet", 34, Theme.InkSoft);
        var start = Ui.Anchored(chart, "Start", new Vector2(0f, 0f), 240, 44, 30, 16, new Vector2(0f, 0f));
        statistics.chartStart = Ui.Text(start, "1h ago", 28, Theme.InkSoft, TextAlignment.MiddleLeft);
        var now = Ui.Anchored(chart, "Now", new Vector2(1f, 0f), 240, 44, -30, 16, new Vector2(1f, 0f));
        Ui.Text(now, "now", 28, Theme.InkSoft, TextAlignment.MiddleRight);

        statistics.popup = popup;
        statistics.chartWidth = ChartWidth;
        statistics.chartHeight = ChartHeight;
        statistics.tabOn = Theme.Orange;
        statistics.tabOff = Theme.Grey;
        // Only the frame is switched off; the object holding the component stays active.
        popup.SetActive(false);
        return statistics;
    }
}
