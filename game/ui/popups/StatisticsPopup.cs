using System.Globalization;
using System.Numerics;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.UI.Elements;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace net.Tallowfen.Copperpan.UI;

/// <summary>
/// The statistics screen: lifetime totals, the building's size, the best idle income, and a chart
/// of the idle income over the last hour, day or week. It follows the game while it is open.
/// </summary>
public sealed class StatisticsPopup : ScreenPopup<StatisticsPopup>
{
    public const string Position = "StatisticsPopup";

    protected override string Where => Position;

    /// <summary>The chart's ranges, as the tabs show them.</summary>
    public static readonly string[] Ranges = ["Hour", "Day", "Week"];

    /// <summary>The value labels, in the order of <see cref="Entries"/>.</summary>
    public Label[] values = [];

    /// <summary>One bar per sample of the longest series; the shorter ones use the first bars.</summary>
    public Image[] bars = [];
    public Image[] tabs = [];
    public Label? chartTop;
    public Label? chartStart;
    public Label? chartEmpty;
    public float chartHeight = 300;
    public float chartWidth = 760;
    public Color tabOn;
    public Color tabOff;

    private float sinceRefresh;

    /// <summary>The captions of the totals, in the order of <see cref="values"/>.</summary>
    public static readonly string[] Entries =
    [
        "Cash earned", "Cash spent", "Play time", "Time away paid", "Taps", "Videos watched",
        "Diamonds earned", "Diamonds spent", "Floors", "Levels", "Managers", "Best idle income",
    ];

    /// <summary>The range the chart shows: 0 hour, 1 day, 2 week.</summary>
    public int Range { get; private set; }

    public void Show()
    {
        Open();

        Refresh();
    }

    /// <summary>Bound to the three range tabs.</summary>
    public void SelectRange(int range)
    {
        Range = Math.Clamp(range, 0, Ranges.Length - 1);
        Refresh();
    }

    /// <summary>The texts of <see cref="Entries"/> for a game.</summary>
    public static string[] Texts(Database database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var s = database.statistics;
        var current = database.CurrentRestaurant;
        var levels = current.elevator.level + current.restaurant.level;
        foreach (var floor in current.kitchen)
        {
            levels += floor.level;
        }

        return
        [
            GameUtilities.Currencies.Convert(s.cashEarned),
            GameUtilities.Currencies.Convert(s.cashSpent),
            Duration(s.playSeconds),
            Duration(s.awaySeconds),
            Digits(s.taps),
            Digits(s.videosWatched),
            Digits(s.diamondsEarned),
            Digits(s.diamondsSpent),
            Digits(current.kitchen.Count),
            Digits(levels),
            Digits(current.profile.Count),
            string.Concat(GameUtilities.Currencies.Convert(s.bestIdleCash), "/s"),
        ];
    }

    public static IncomeSeries SeriesOf(Statistics statistics, int range)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        return range switch
        {
            1 => statistics.day,
            2 => statistics.week,
            _ => statistics.hour,
        };
    }

    /// <summary>How many samples the range holds when full.</summary>
    public static int CapacityOf(int range) => range switch
    {
        1 => StatisticsTracker.Day.Count,
        2 => StatisticsTracker.Week.Count,
        _ => StatisticsTracker.Hour.Count,
    };

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }

        sinceRefresh += Time.DeltaTime;
        if (sinceRefresh >= 1f)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        sinceRefresh = 0;
        var database = DataManager.Instance.Database;
        var texts = Texts(database);
        for (var i = 0; i < values.Length && i < texts.Length; i++)
        {
            values[i].Text = texts[i];
        }

        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i].Color = i == Range ? tabOn : tabOff;
            tabs[i].GetComponent<StateMark>()?.Show(i == Range);
        }

        DrawChart(SeriesOf(database.statistics, Range).values, CapacityOf(Range));
    }

    // The newest sample stands at the right edge; a series not yet full leaves the left empty.
    private void DrawChart(List<double> samples, int capacity)
    {
        var top = 0.0;
        foreach (var v in samples)
        {
            top = Math.Max(top, v);
        }

        var width = chartWidth / capacity;
        var first = capacity - Math.Min(samples.Count, capacity);
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = bars[i];
            var sample = i - first;
            if (i >= capacity || sample < 0 || sample >= samples.Count)
            {
                bar.Enabled = false;
                continue;
            }

            var v = samples[samples.Count - Math.Min(samples.Count, capacity) + sample];
            var height = top > 0 ? (float)(v / top * chartHeight) : 0f;
            bar.Enabled = true;
            bar.Transform.AnchoredPosition = new Vector2(i * width, 0);
            bar.Transform.SizeDelta = new Vector2(MathF.Max(1f, width - MathF.Min(2f, width * 0.2f)), MathF.Max(2f, height));
        }

        if (chartTop is not null)
        {
            chartTop.Text = string.Concat(GameUtilities.Currencies.Convert(top), "/s");
        }

        if (chartStart is not null)
        {
            chartStart.Text = Range switch
            {
                1 => "24h ago",
                2 => "7d ago",
                _ => "1h ago",
            };
        }

        chartEmpty?.SceneObject.SetActive(top <= 0);
    }

    private static string Duration(double seconds) => GameUtilities.DateTime.Convert(seconds >= int.MaxValue ? int.MaxValue : (int)Math.Max(0, seconds));

    private static string Digits(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
