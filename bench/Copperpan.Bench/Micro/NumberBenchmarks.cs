using BenchmarkDotNet.Attributes;
using net.Tallowfen.Copperpan.Utils;

namespace Copperpan.Bench.Micro;

/// <summary>An amount written for the screen in each notation, over the magnitudes a game goes through.</summary>
public class NumberBenchmarks
{
    private static readonly double[] Amounts = [742, 15_300, 4.56e6, 7.89e12, 1.23e21, 9.87e45];

    [Params(NumberNotation.Letters, NumberNotation.Scientific, NumberNotation.Engineering)]
    public NumberNotation Notation { get; set; }

    /// <summary>Six amounts from hundreds to 10^45, one call each.</summary>
    [Benchmark]
    public int SixAmounts()
    {
        var length = 0;
        foreach (var amount in Amounts)
        {
            length += GameUtilities.Currencies.Convert(amount, Notation).Length;
        }

        return length;
    }
}
