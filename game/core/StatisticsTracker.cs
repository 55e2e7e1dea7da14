using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Utils;
using net.Tallowfen.Platform;

namespace net.Tallowfen.Copperpan;

/// <summary>
/// Counts the statistics into the saved game: play time every frame, the idle income into the
/// chart's three series every second, taps, videos and time away as they happen (cash and
/// diamonds are counted where they change, in <see cref="GameManager"/>).
/// </summary>
public sealed class StatisticsTracker : Singleton<StatisticsTracker>
{
    /// <summary>Seconds per sample and samples kept: an hour by minutes, a day by quarters, a week by hours.</summary>
    public static readonly (int Step, int Count) Hour = (60, 60);

    public static readonly (int Step, int Count) Day = (900, 96);

    public static readonly (int Step, int Count) Week = (3600, 168);

    private float sinceSample = 1f;

    /// <summary>The live record, in the saved game.</summary>
    public Statistics Data => DataManager.Instance.Database.statistics;

    public void CountTap()
    {
        if (Live is { } data)
        {
            data.taps = Saturated(data.taps, 1);
        }
    }

    public void CountVideo()
    {
        if (Live is { } data)
        {
            data.videosWatched = Saturated(data.videosWatched, 1);
        }
    }

    /// <summary>Seconds of time away that a payout on return paid for.</summary>
    public void CountAway(double seconds)
    {
        if (seconds > 0 && Live is { } data)
        {
            data.awaySeconds += seconds;
        }
    }

    /// <summary>A cash change: received when positive, spent when negative.</summary>
    public static void CountCash(Statistics statistics, double amount)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        if (amount > 0)
        {
            statistics.cashEarned += amount;
        }
        else if (amount < 0)
        {
            statistics.cashSpent -= amount;
        }
    }

    /// <summary>A diamond change: received when positive, spent when negative.</summary>
    public static void CountDiamonds(Statistics statistics, int amount)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        if (amount > 0)
        {
            statistics.diamondsEarned = Saturated(statistics.diamondsEarned, amount);
        }
        else if (amount < 0)
        {
            statistics.diamondsSpent = Saturated(statistics.diamondsSpent, -(long)amount);
        }
    }

    /// <summary>
    /// Puts an idle income into a series at the slot of <paramref name="utcNow"/>. The slots
    /// passed since the newest sample (the game was closed or in the background) take the newest
    /// value, since the idle income does not change while the game is away; a clock moved back
    /// overwrites the newest sample. Only the last <paramref name="count"/> samples are kept.
    /// </summary>
    public static void Record(IncomeSeries series, int step, int count, DateTime utcNow, double idle)
    {
        ArgumentNullException.ThrowIfNull(series);
        var slot = Math.Floor((utcNow - DateTime.UnixEpoch).TotalSeconds / step);
        var values = series.values;

        // Room for the whole series and the sample added before the oldest goes: the list is
        // grown once, not step by step as it fills over the hour, the day and the week.
        values.EnsureCapacity(count + 1);
        if (values.Count == 0 || !double.IsFinite(series.last))
        {
            values.Clear();
            values.Add(idle);
        }
        else if (slot <= series.last)
        {
            // The same slot, or a clock moved back: the newest sample keeps its slot.
            values[^1] = idle;
            slot = series.last;
        }
        else
        {
            var gap = Math.Min(slot - series.last - 1, count);
            var previous = values[^1];
            for (var i = 0; i < gap; i++)
            {
                values.Add(previous);
            }

            values.Add(idle);
        }

        series.last = slot;
        if (values.Count > count)
        {
            values.RemoveRange(0, values.Count - count);
        }
    }

    protected override void Start()
    {
        var game = GameManager.Instance;
        CashChange onIdle = idle =>
        {
            Data.bestIdleCash = Math.Max(Data.bestIdleCash, idle);
            Sample();
        };
        game.OnIdleCashChange += onIdle;
        WhenDestroyed(() => game.OnIdleCashChange -= onIdle);

        // A save of an older game starts its best at the income it already has.
        var data = Data;
        data.bestIdleCash = Math.Max(data.bestIdleCash, DataManager.Instance.Database.CurrentRestaurant.idleCash);
        Sample();
    }

    protected override void Update()
    {
        if (!GameManager.Instance.HasStarted)
        {
            return;
        }

        Data.playSeconds += Time.DeltaTime;
        sinceSample += Time.DeltaTime;
        if (sinceSample >= 1f)
        {
            Sample();
        }
    }

    private void Sample()
    {
        sinceSample = 0;
        var data = Data;
        var now = Clock.UtcNow;
        var idle = DataManager.Instance.Database.CurrentRestaurant.idleCash;
        Record(data.hour, Hour.Step, Hour.Count, now, idle);
        Record(data.day, Day.Step, Day.Count, now, idle);
        Record(data.week, Week.Step, Week.Count, now, idle);
    }

    // Before the game has started (or without one) there is nothing to count into.
    private static Statistics? Live => GameManager.Exists && GameManager.Instance is { HasStarted: true } game ? game.Database.statistics : null;

    private static int Saturated(int value, long add) => (int)Math.Clamp(value + add, 0, int.MaxValue);
}
