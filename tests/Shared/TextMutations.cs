using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Copperpan.Tests.Shared;

/// <summary>
/// Damages a JSON text the ways files get damaged: flipped bits, a cut end, a piece copied over
/// another place, a value of another type, a number no field can hold. The same seed always
/// makes the same damage, so a failing case can be replayed from its seed.
/// </summary>
public static partial class TextMutations
{
    private static readonly string[] OtherTypes = ["\"x\"", "[]", "{}", "null", "true", "-1", "0", "[1,2]", "{\"a\":1}", "\"\""];

    private static readonly string[] HugeNumbers =
        ["1e308", "-1e308", "1e999", "-1e999", "99999999999999999999999", "2147483648", "-2147483649", "1e-400", "-0", "0.5", "4294967296"];

    /// <summary>One to three damages of <paramref name="text"/>, chosen by <paramref name="seed"/>.</summary>
    public static string Mutate(string text, int seed)
    {
        var random = new Random(seed);
        var count = random.Next(1, 4);
        for (var i = 0; i < count && text.Length > 0; i++)
        {
            text = random.Next(5) switch
            {
                0 => FlipBit(text, random),
                1 => text[..random.Next(text.Length)],
                2 => Splice(text, random),
                3 => ReplaceValue(text, random, OtherTypes),
                _ => ReplaceValue(text, random, HugeNumbers, numbersOnly: true),
            };
        }

        return text;
    }

    private static string FlipBit(string text, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        return Encoding.UTF8.GetString(bytes);
    }

    private static string Splice(string text, Random random)
    {
        var from = random.Next(text.Length);
        var length = random.Next(1, Math.Min(200, text.Length - from) + 1);
        var at = random.Next(text.Length);
        return string.Concat(text.AsSpan(0, at), text.AsSpan(from, length), text.AsSpan(at));
    }

    private static string ReplaceValue(string text, Random random, string[] choices, bool numbersOnly = false)
    {
        var values = (numbersOnly ? Number() : Value()).Matches(text);
        if (values.Count == 0)
        {
            return text;
        }

        var value = values[random.Next(values.Count)].Groups["v"];
        var replacement = choices[random.Next(choices.Length)];
        return string.Concat(text.AsSpan(0, value.Index), replacement, text.AsSpan(value.Index + value.Length));
    }

    /// <summary>A case's name for a failure message.</summary>
    public static string Describe(int seed) => string.Create(CultureInfo.InvariantCulture, $"mutation seed {seed}");

    [GeneratedRegex(@":\s*(?<v>-?\d+(\.\d+)?([eE][+-]?\d+)?)")]
    private static partial Regex Number();

    [GeneratedRegex(@":\s*(?<v>-?\d+(\.\d+)?([eE][+-]?\d+)?|""[^""\\]*""|true|false|null|\[\]|\{\})")]
    private static partial Regex Value();
}
