/*
 * Checks how amounts and spans of seconds become text, how a local time stamp reads back as
 * seconds away, and how an AmountText keeps a label current. Tables of inputs and expected texts
 * feed the theories; the duration table serves both the string form and the buffer form, so a new
 * row there tests both. Time comes from a fake clock put into Clock.Current, and some expected
 * stamps spell out its starting wall time. The clock and the culture are shared state, so they are
 * saved before a case and put back after it.
 */
using System.Globalization;
using net.Tallowfen.Copperpan.Utils;
using Microsoft.Extensions.Time.Testing;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;

namespace CopperpanRestaurant.Tests;

public sealed class GameUtilitiesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the earlier clock and
    /// not the fake one. xUnit builds a new instance for each case, which gives every case its own
    /// save and restore.
    /// </summary>
    private readonly TimeProvider savedClock = Clock.Current;
    private readonly CultureInfo savedCulture = CultureInfo.CurrentCulture;
    /// <summary>
    /// This clock stands still until a test advances it. With the one-hour offset set in the
    /// constructor, 21:59:30 UTC reads as 22:59:30 local time, the value the stamp tests expect.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2025, 3, 5, 21, 59, 30, TimeSpan.Zero));

    public GameUtilitiesTests()
    {
        clock.SetLocalTimeZone(Zone(TimeSpan.FromHours(1)));
        Clock.Current = clock;
    }

    /// <summary>
    /// A fixed offset without daylight-saving rules keeps the results independent of the zone of
    /// the machine that runs the tests.
    /// </summary>
    private static TimeZoneInfo Zone(TimeSpan offset) => TimeZoneInfo.CreateCustomTimeZone("Test", offset, "Test", "Test");

    public void Dispose()
    {
        Clock.Current = savedClock;
        CultureInfo.CurrentCulture = savedCulture;
    }

    public static TheoryData<string> Cultures => ["en-US", "de-DE", "fr-FR"];

    /// <summary>
    /// The suffix is chosen before rounding, so 999.5 becomes "1000" without one and 999999 becomes
    /// "1000K", not "1M". Below 100 units one decimal is kept, from 100 none. Halves go to even:
    /// 5.5 and 6.5 both give "6". The suffixes end at "az" (1e90); from 1e93 on the amount is still
    /// divided by 1e90 but loses its suffix, so 2.5e96 reads "2500000". Negative amounts get no
    /// suffix, and -0.3 gives "0" without a sign.
    /// </summary>
    public static TheoryData<double, string> CashTexts => new()
    {
        { 0, "0" },
        { 5.5, "6" },
        { 6.5, "6" },
        { 999.4, "999" },
        { 999.5, "1000" },
        { 1000, "1K" },
        { 1050, "1K" },
        { 1500, "1.5K" },
        { 12345, "12.3K" },
        { 99949, "99.9K" },
        { 99950, "100K" },
        { 100000, "100K" },
        { 999999, "1000K" },
        { 1000000, "1M" },
        { 2500000, "2.5M" },
        { 123456789, "123M" },
        { 1e12, "1T" },
        { 1e15, "1aa" },
        { 7e19, "70ab" },
        { 4.56e92, "456az" },
        { 1e93, "1000" },
        { 2.5e96, "2500000" },
        { -5000, "-5000" },
        { -0.3, "0" },
        { -1e20, "-1E+20" },
    };

    [Theory]
    [MemberData(nameof(CashTexts))]
    public void CashIsWrittenWithAMagnitudeSuffix(double input, string expected) =>
        Assert.Equal(expected, GameUtilities.Currencies.Convert(input));

    // Every power of ten from 1e3 to 1e30, then amounts whose rounding shows the rules of each form.
    public static TheoryData<double, string, string, string> NotationTexts => new()
    {
        { 1e3, "1K", "1e3", "1e3" },
        { 1e4, "10K", "1e4", "10e3" },
        { 1e5, "100K", "1e5", "100e3" },
        { 1e6, "1M", "1e6", "1e6" },
        { 1e7, "10M", "1e7", "10e6" },
        { 1e8, "100M", "1e8", "100e6" },
        { 1e9, "1B", "1e9", "1e9" },
        { 1e10, "10B", "1e10", "10e9" },
        { 1e11, "100B", "1e11", "100e9" },
        { 1e12, "1T", "1e12", "1e12" },
        { 1e13, "10T", "1e13", "10e12" },
        { 1e14, "100T", "1e14", "100e12" },
        { 1e15, "1aa", "1e15", "1e15" },
        { 1e16, "10aa", "1e16", "10e15" },
        { 1e17, "100aa", "1e17", "100e15" },
        { 1e18, "1ab", "1e18", "1e18" },
        { 1e19, "10ab", "1e19", "10e18" },
        { 1e20, "100ab", "1e20", "100e18" },
        { 1e21, "1ac", "1e21", "1e21" },
        { 1e22, "10ac", "1e22", "10e21" },
        { 1e23, "100ac", "1e23", "100e21" },
        { 1e24, "1ad", "1e24", "1e24" },
        { 1e25, "10ad", "1e25", "10e24" },
        { 1e26, "100ad", "1e26", "100e24" },
        { 1e27, "1ae", "1e27", "1e27" },
        { 1e28, "10ae", "1e28", "10e27" },
        { 1e29, "100ae", "1e29", "100e27" },
        { 1e30, "1af", "1e30", "1e30" },
        { 999.4, "999", "999", "999" },
        { 1234, "1.2K", "1.23e3", "1.23e3" },
        { 12345, "12.3K", "1.23e4", "12.3e3" },
        { 123456, "123K", "1.23e5", "123e3" },
        { 999999, "1000K", "1e6", "1e6" },
        { 1.5e15, "1.5aa", "1.5e15", "1.5e15" },
        { 1.23456e14, "123T", "1.23e14", "123e12" },
        { 4.56e29, "456ae", "4.56e29", "456e27" },
        { -5000, "-5000", "-5000", "-5000" },
    };

    /// <summary>
    /// The exponent forms keep three significant digits and, unlike the letters, carry a rounding
    /// into the exponent: 999999 is "1000K" but "1e6". Engineering holds the exponent at multiples
    /// of three, so 12345 is "1.23e4" in one and "12.3e3" in the other. Below 1000 and for negative
    /// amounts the three agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotationTexts))]
    public void EachNotationWritesTheSameAmount(double input, string letters, string scientific, string engineering)
    {
        Assert.Equal(letters, GameUtilities.Currencies.Convert(input, NumberNotation.Letters));
        Assert.Equal(scientific, GameUtilities.Currencies.Convert(input, NumberNotation.Scientific));
        Assert.Equal(engineering, GameUtilities.Currencies.Convert(input, NumberNotation.Engineering));
        Assert.Equal(letters, GameUtilities.Currencies.Letters(input));

        // Without a game scene to choose otherwise, the screens' form is the letters.
        Assert.Equal(letters, GameUtilities.Currencies.Convert(input));
    }

    /// <summary>
    /// Only the largest unit and the one directly below it are shown, and a zero second unit is
    /// left out: 3659 is one hour, no minutes and 59 seconds, hence "1h". Negative input shows just
    /// the remainder of its seconds: -65 % 60 = -5, hence "-5s".
    /// </summary>
    public static TheoryData<int, string> DurationTexts => new()
    {
        { 0, "0s" },
        { 59, "59s" },
        { 60, "1m" },
        { 61, "1m1s" },
        { 3599, "59m59s" },
        { 3600, "1h" },
        { 3659, "1h" },
        { 3660, "1h1m" },
        { 86399, "23h59m" },
        { 86400, "1d" },
        { 90061, "1d1h" },
        { 172800, "2d" },
        { 183600, "2d3h" },
        { -5, "-5s" },
        { -65, "-5s" },
        { int.MaxValue, "24855d3h" },
    };

    [Theory]
    [MemberData(nameof(DurationTexts))]
    public void DurationsShowTheTwoLargestUnits(int seconds, string expected) =>
        Assert.Equal(expected, GameUtilities.DateTime.Convert(seconds));

    [Theory]
    [MemberData(nameof(Cultures))]
    public void TextsAreTheSameUnderEveryCulture(string culture)
    {
        // German and French write a decimal comma, so "1.5K" would turn into "1,5K" if a
        // conversion followed the current culture. Dispose puts the old culture back.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal("1.5K", GameUtilities.Currencies.Convert(1500));
        Assert.Equal("12.3M", GameUtilities.Currencies.Convert(12345678));
        Assert.Equal("-12345", GameUtilities.Currencies.Convert(-12345.4));
        Assert.Equal("-5s", GameUtilities.DateTime.Convert(-5));
        Assert.Equal("2025-03-05 22:59:30", GameUtilities.DateTime.Stamp());
    }

    [Fact]
    public void AStampWrittenUnderOneCultureReadsBackUnderAnother()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var stamp = GameUtilities.DateTime.Stamp();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        // 3725 seconds is 1 h 2 min 5 s, which carries the wall clock past midnight. Offline must
        // therefore count the date as well as the time, while TryParse still returns the moment
        // the stamp was taken.
        clock.Advance(TimeSpan.FromSeconds(3725));
        Assert.Equal(3725, GameUtilities.DateTime.Offline(stamp));
        Assert.True(GameUtilities.DateTime.TryParse(stamp, out var local));
        Assert.Equal(new DateTime(2025, 3, 5, 22, 59, 30), local);
    }

    /// <summary>
    /// The stamp falls on a whole second, so the fraction comes from the reading clock alone: 90.5
    /// goes to 90 and 91.5 to 92. A stamp later than the reading gives a negative count, which is
    /// not cut to zero.
    /// </summary>
    [Theory]
    [InlineData(90.4, 90)]
    [InlineData(90.5, 90)]
    [InlineData(91.5, 92)]
    [InlineData(0, 0)]
    [InlineData(-30, -30)]
    public void OfflineRoundsTheSecondsSinceAStampToEven(double elapsed, int expected)
    {
        // A stamp taken at one moment and read at another (before it, for a negative time).
        var taken = clock.GetUtcNow();
        var stamp = GameUtilities.DateTime.Stamp();
        var reading = new FakeTimeProvider(taken + TimeSpan.FromSeconds(elapsed));
        // A new FakeTimeProvider has UTC as its local zone. Without the same zone as the stamp's
        // clock, each result would be 3600 seconds too low.
        reading.SetLocalTimeZone(clock.LocalTimeZone);
        Clock.Current = reading;
        Assert.Equal(expected, GameUtilities.DateTime.Offline(stamp));
    }

    [Fact]
    public void OfflineOfAnEmptyTextIsZeroAndOfNoTextTheWholeRange()
    {
        Assert.Equal(0, GameUtilities.DateTime.Offline(""));
        Assert.Equal(int.MaxValue, GameUtilities.DateTime.Offline(null));
    }

    [Fact]
    public void ALeapDayStampReadsBack()
    {
        Assert.True(GameUtilities.DateTime.TryParse("2024-02-29 23:59:59", out var local));
        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 59), local);
        // DateTime equality ignores Kind, so the comparison above would pass for a UTC or
        // unspecified value too; the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, local.Kind);
    }

    /// <summary>
    /// The stamp lies thousands of years ahead, some 250 billion seconds, far outside an int. The
    /// negative count must stop at int.MinValue instead of wrapping to an arbitrary number.
    /// </summary>
    [Fact]
    public void AFarFutureStampSaturatesAtTheLowEnd() =>
        Assert.Equal(int.MinValue, GameUtilities.DateTime.Offline("9999-12-31 23:59:59"));

    /// <summary>
    /// Each text breaks one rule: the layout, the separator, a day, month, hour or year that
    /// doesn't exist, a character that is no digit, or a trailing space. Reading is exact, so
    /// nothing is trimmed or rolled over; 24:00:00 does not become the next day.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("05.03.2025 22:59:30")]
    [InlineData("2025-03-05T22:59:30")]
    [InlineData("2025-02-29 10:00:00")]
    [InlineData("2025-13-01 10:00:00")]
    [InlineData("2025-06-01 24:00:00")]
    [InlineData("0000-01-01 00:00:00")]
    [InlineData("2025-06-01 10:00:0x")]
    [InlineData("2025-06-01 10:00:00 ")]
    public void AnUnreadableStampCountsAsNoTimeAwayWithAWarning(string text)
    {
        using var log = Log.Capture();
        Assert.Equal(0, GameUtilities.DateTime.Offline(text));
        // Exactly one warning is required, so a failure reported both while parsing and again by
        // Offline would break this.
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(NumberNotation.Letters)]
    [InlineData(NumberNotation.Scientific)]
    [InlineData(NumberNotation.Engineering)]
    public void AnAmountsTextIsMadeAgainOnlyWhenWhatItShowsChanges(NumberNotation notation)
    {
        // A pile growing by small steps, across a suffix, a rounding step and a power of ten.
        double[] amounts = [0, 0.4, 1, 999, 999.4, 1000, 1000.2, 1049, 1051, 99_940, 99_960, 1.5e6, 1.5e6 + 1, 1.2345e15, 1.2345e15 + 1e9, 7e40, double.PositiveInfinity];
        var text = new AmountText();
        var label = new Label();
        string? last = null;
        var version = label.TextVersion;
        foreach (var amount in amounts)
        {
            text.Show(label, amount, notation);
            var expected = GameUtilities.Currencies.Convert(amount, notation);
            Assert.Equal(expected, label.Text);
            // The version must move if and only if the text differs from the previous one. Which
            // steps do so depends on the notation: from 1000.2 to 1049 the letters stay at "1K",
            // while the scientific form goes from "1e3" to "1.05e3". The expected text is
            // therefore computed for each step. With last still null, the first amount has to
            // count as a change.
            Assert.Equal(last != expected, label.TextVersion != version);
            last = expected;
            version = label.TextVersion;
        }

        // Another notation shows the same amount otherwise.
        var other = notation == NumberNotation.Letters ? NumberNotation.Scientific : NumberNotation.Letters;
        text.Show(label, 7e40, other);
        Assert.Equal(GameUtilities.Currencies.Convert(7e40, other), label.Text);

        // A label emptied by someone else in between shows the amount again, and a suffix follows it.
        label.Text = string.Empty;
        text.Show(label, 7e40, other);
        Assert.Equal(GameUtilities.Currencies.Convert(7e40, other), label.Text);
        text.Show(label, 1500, NumberNotation.Letters, "/s");
        Assert.Equal("1.5K/s", label.Text);
    }

    // The widest figures each form can write: they fit the room the writers promise.
    public static TheoryData<double, NumberNotation, string> ExtremeAmounts => new()
    {
        { double.MaxValue, NumberNotation.Letters, "1.79769313486232E+218" },
        { -double.MaxValue, NumberNotation.Letters, "-1.79769313486232E+308" },
        { double.MaxValue, NumberNotation.Scientific, "1.8e308" },
        { double.MaxValue, NumberNotation.Engineering, "180e306" },
        { -double.MaxValue, NumberNotation.Scientific, "-1.79769313486232E+308" },
        { -1.23456789012345e-300, NumberNotation.Letters, "0" },
        { 9.99999e92, NumberNotation.Letters, "1000az" },
        { double.NaN, NumberNotation.Engineering, "NaN" },
        { double.PositiveInfinity, NumberNotation.Scientific, "Infinity" },
        { double.NegativeInfinity, NumberNotation.Letters, "-Infinity" },
    };

    /// <summary>
    /// The longest text in the table, "-1.79769313486232E+308", takes 22 characters, so MaxLength
    /// can't go below that. Lowering it makes the write run out of room here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExtremeAmounts))]
    public void AnAmountIsWrittenIntoABufferAsItsStringReads(double input, NumberNotation notation, string expected)
    {
        // A buffer of exactly the promised room, holding an older, longer text.
        var buffer = new string('#', GameUtilities.Currencies.MaxLength).ToCharArray();
        var length = GameUtilities.Currencies.Write(input, notation, buffer);
        Assert.Equal(expected, new string(buffer, 0, length));
        Assert.Equal(expected, GameUtilities.Currencies.Convert(input, notation));
        // The '#' marks show that nothing after the returned length was cleared or padded. Callers
        // must use that length, since older characters remain behind it.
        Assert.All(buffer[length..], c => Assert.Equal('#', c));
    }

    /// <summary>
    /// int.MinValue has no positive counterpart, so negating it first would overflow. Its remainder
    /// by 60 is -8, hence "-8s".
    /// </summary>
    [Theory]
    [MemberData(nameof(DurationTexts))]
    [InlineData(int.MinValue, "-8s")]
    public void ADurationIsWrittenIntoABufferAsItsStringReads(int seconds, string expected)
    {
        var buffer = new string('#', GameUtilities.DateTime.MaxLength).ToCharArray();
        var length = GameUtilities.DateTime.Write(seconds, buffer);
        Assert.Equal(expected, new string(buffer, 0, length));
        Assert.All(buffer[length..], c => Assert.Equal('#', c));
    }

    [Fact]
    public void ShowingAnAmountWhoseDigitsChangeMakesNoString()
    {
        var label = new Label();
        var text = new AmountText();
        // This first call and the read of Text come before the measurement, so what they allocate
        // isn't counted. Only the letters are warmed up; the other two forms are first used inside
        // the measured loop.
        text.Show(label, 1234, NumberNotation.Letters);
        Assert.Equal("1.2K", label.Text);

        // A pile that climbs digit by digit in all three forms, read as the renderer reads it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var changes = label.TextVersion;
        for (var i = 1; i <= 300; i++)
        {
            // Neighbouring steps use different notations, so each of the 300 calls changes the
            // text. Step 300 lands on value 0, the letters, with 1234 + 30000 = 31234, hence
            // "31.2K" at the end.
            text.Show(label, 1234 + (i * 100), (NumberNotation)(i % 3));
            // Reading TextSpan here matters: the assertion on zero bytes covers the reading side
            // as well as Show.
            Assert.False(label.TextSpan.IsEmpty);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, label.TextVersion - changes);
        Assert.Equal("31.2K", label.Text);
    }

    [Fact]
    public void OfflineFollowsTheLocalWallClock()
    {
        var stamp = GameUtilities.DateTime.Stamp();

        // Daylight-saving time begins: the wall clock jumps an hour while only a minute passes.
        clock.SetLocalTimeZone(Zone(TimeSpan.FromHours(2)));
        clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(3660, GameUtilities.DateTime.Offline(stamp));
    }
}
