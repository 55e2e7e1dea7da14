using BenchmarkDotNet.Attributes;
using net.Tallowfen.Platform.Views;

namespace Copperpan.Bench.Micro;

/// <summary>
/// A label's text taken apart into coloured runs, as every text that changes is before it is laid
/// out, and the same text stripped of its colour tags, as measuring a text's length does.
/// </summary>
public class TextBenchmarks
{
    private const string Plain = "Idle income 1.52aa per second";
    private const string Coloured = "Upgrade to level <color=#FFD24A>58</color>: capacity <color=#7CFC8A>+12%</color>, speed <color=#7CFC8A>+4%</color>";

    [Benchmark(Baseline = true)]
    public int ParsePlain() => RichTextParser.Parse(Plain).Count;

    [Benchmark]
    public int ParseColoured() => RichTextParser.Parse(Coloured).Count;

    [Benchmark]
    public int StripColoured() => RichTextParser.Strip(Coloured).Length;
}
