using net.Tallowfen.Copperpan.Utils;
using ScottPlot;
using ScottPlot.TickGenerators;

namespace net.Tallowfen.Copperpan.Simulation;

/// <summary>The run as a picture: cash and idle income over game time on a log axis, with the milestones marked.</summary>
public static class RunPlot
{
    public const int Width = 1400;
    public const int Height = 800;

    /// <summary>Saves the plot of <paramref name="result"/> as a PNG file.</summary>
    public static void Save(SimulationResult result, string path)
    {
        ArgumentNullException.ThrowIfNull(result);
        var (unit, unitName) = result.GameSeconds >= 4 * 86400 ? (86400.0, "days") : result.GameSeconds >= 2 * 3600 ? (3600.0, "hours") : (60.0, "minutes");
        var plot = new ScottPlot.Plot();

        // Log axis: the values are plotted as their logarithms and the ticks say the amounts.
        var xs = new double[result.Samples.Count];
        var cash = new double[xs.Length];
        var idle = new double[xs.Length];
        for (var i = 0; i < xs.Length; i++)
        {
            var s = result.Samples[i];
            xs[i] = s.Time / unit;
            cash[i] = Math.Log10(Math.Max(1, s.Cash));
            idle[i] = Math.Log10(Math.Max(1, s.IdleCash));
        }

        var cashLine = plot.Add.ScatterLine(xs, cash);
        cashLine.LegendText = "cash";
        cashLine.LineWidth = 2;
        cashLine.Color = Colors.DarkOrange;
        var idleLine = plot.Add.ScatterLine(xs, idle);
        idleLine.LegendText = "idle income per second";
        idleLine.LineWidth = 2;
        idleLine.Color = Colors.SteelBlue;

        var top = 1.0;
        foreach (var v in cash)
        {
            top = Math.Max(top, v);
        }

        // A label closer than this to the one before would print over it; its line stays.
        var spacing = result.GameSeconds / unit / 90;
        var lastLabel = double.NegativeInfinity;
        foreach (var m in Marked(result))
        {
            var line = plot.Add.VerticalLine(m.Time / unit);
            line.Color = Colors.Gray.WithAlpha(0.6);
            line.LinePattern = LinePattern.Dotted;
            line.LineWidth = 1;
            if (m.Time / unit - lastLabel < spacing)
            {
                continue;
            }

            lastLabel = m.Time / unit;
            var label = plot.Add.Text(m.Name, m.Time / unit, top);
            label.LabelRotation = -90;
            label.LabelFontSize = 11;
            label.LabelFontColor = Colors.DimGray;
            label.LabelAlignment = Alignment.UpperRight;
        }

        plot.Axes.Left.TickGenerator = new NumericAutomatic
        {
            LabelFormatter = y => GameUtilities.Currencies.Letters(Math.Round(Math.Pow(10, y))),
            MinorTickGenerator = new LogMinorTickGenerator(),
            IntegerTicksOnly = true,
        };
        plot.Axes.SetLimits(0, result.GameSeconds / unit, 0, top + 0.5);
        plot.Title($"{result.Strategy.ToString().ToLowerInvariant()} player, {result.Engine} engine, {Report.Duration(result.GameSeconds)} of game time");
        plot.XLabel($"game time ({unitName})");
        plot.YLabel("cash, idle income per second (log)");
        plot.ShowLegend(Alignment.LowerRight);
        plot.SavePng(path, Width, Height);
    }

    // Marking every manager would bury the picture: floors, barriers and the firsts are enough.
    private static IEnumerable<Milestone> Marked(SimulationResult result)
    {
        foreach (var m in result.Milestones)
        {
            if (!m.Name.StartsWith("manager of floor", StringComparison.Ordinal) || m.Name == "manager of floor 1")
            {
                yield return m;
            }
        }
    }
}
