using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;

namespace CopperpanRestaurant.Tests;

/// <summary>How the chart's samples are kept: one per slot, the time away filled, a fixed number kept.</summary>
public sealed class IncomeSeriesTests
{
    private static readonly DateTime Start = new(2026, 12, 1, 9, 0, 30, DateTimeKind.Utc);

    // Seconds after the start at which an income is recorded, with a step of 60 and four samples kept.
    public static TheoryData<(int At, double Idle)[], double[]> Recordings => new()
    {
        // Within one minute the newest value wins.
        { [(0, 1), (10, 2), (29, 3)], [3] },

        // One sample a minute.
        { [(0, 1), (60, 2), (120, 3)], [1, 2, 3] },

        // Three minutes closed: the missed slots keep the income the game had when it left.
        { [(0, 5), (180, 8)], [5, 5, 5, 8] },

        // A week away fills no more than the series holds.
        { [(0, 5), (60, 6), (7 * 86400, 9)], [6, 6, 6, 9] },

        // A clock moved back overwrites the newest sample and adds none until it catches up.
        { [(0, 1), (60, 2), (-600, 3), (75, 4), (120, 5)], [1, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void ASeriesKeepsOneSampleASlotAndFillsTheTimeAway((int At, double Idle)[] recordings, double[] expected)
    {
        var series = new IncomeSeries();
        foreach (var (at, idle) in recordings)
        {
            StatisticsTracker.Record(series, 60, 4, Start.AddSeconds(at), idle);
        }

        Assert.Equal(expected, series.values);
    }

    [Theory]
    [InlineData(100, 100, 0)]
    [InlineData(-40, 0, 40)]
    [InlineData(0, 0, 0)]
    public void CashAndDiamondsCountAsEarnedOrSpentByTheirSign(double cash, double earned, double spent)
    {
        var statistics = new Statistics();
        StatisticsTracker.CountCash(statistics, cash);
        StatisticsTracker.CountDiamonds(statistics, (int)cash);

        Assert.Equal((earned, spent), (statistics.cashEarned, statistics.cashSpent));
        Assert.Equal(((int)earned, (int)spent), (statistics.diamondsEarned, statistics.diamondsSpent));
    }
}
