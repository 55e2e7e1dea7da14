/*
 * Feeds randomly mutated text to the save reader and the balance parser, looking for exceptions
 * and unstable repairs. Both tests start from valid text and let CsCheck supply integer seeds;
 * TextMutations turns each seed into one damaged variant, so a reported seed is enough to repeat a
 * failure. An exception leaving the sampled lambda fails the test, which is why many calls have no
 * assertion of their own.
 */
using Copperpan.Tests.Shared;
using CsCheck;
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Settings;
using Xunit.Abstractions;

namespace CopperpanRestaurant.Tests;

/// <summary>
/// Damaged saves and balance files, seeded and replayable, for a few seconds each: nothing but
/// the documented refusal escapes, and a repaired save is a fixed point (it reads back the same).
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output) : SaveFixture
{
    /// <summary>
    /// Time limit for each Sample call; the number of seeds tried therefore depends on the speed of
    /// the machine.
    /// </summary>
    private const int Seconds = 3;

    [Fact]
    public void ADamagedSaveIsReadOrRefusedAndARepairedOneReadsBackTheSame()
    {
        new DatabaseStore(Configuration).Save(RichGame());
        var original = Store.GetString(Key);
        Gen.Int.Sample(
            seed =>
            {
                var text = TextMutations.Mutate(original, seed);
                var store = new DatabaseStore(Configuration);
                // The first read may repair anything or report the text unreadable; it only must
                // not throw.
                var repaired = store.Read(text, out var unreadable);
                var written = DatabaseStore.Serialize(repaired);
                var again = store.Read(written, out var unreadableAgain);
                // Both reads use the same store, so this check relies on Problems describing the
                // latest read, not the repairs made by the first.
                if (unreadableAgain || store.Problems.Count > 0)
                {
                    throw new InvalidOperationException(
                        $"{TextMutations.Describe(seed)}: the repaired save (unreadable at first: {unreadable}) needed repairs again: {string.Join("; ", store.Problems)}");
                }

                // Comparing serialized text covers whatever is written to a save without needing
                // equality on the game objects.
                Assert.Equal(written, DatabaseStore.Serialize(again));
            },
            writeLine: output.WriteLine,
            time: Seconds,
            threads: 1);
    }

    [Fact]
    public void ADamagedBalanceFileLoadsOrIsRefusedWithItsFieldAndRule()
    {
        var original = TestConfigurations.DefaultJson;
        Gen.Int.Sample(
            seed =>
            {
                var text = TextMutations.Mutate(original, seed);
                Configuration configuration;
                try
                {
                    // Only ConfigurationException counts as a refusal; any other exception type
                    // escapes and fails the sample.
                    configuration = ConfigurationLoader.Parse(text, "fuzzed.json");
                }
                catch (ConfigurationException e)
                {
                    Assert.StartsWith("The balance configuration fuzzed.json is invalid: ", e.Message);
                    return;
                }

                // A file that passes runs the formulas over their whole range without an error.
                var formulas = new GameProcessFormulas(configuration);
                var k = configuration.kitchen;
                // Halving a maximum of 1 gives 0, so the call below raises the level to at least
                // 1.
                foreach (var level in new[] { 1, k.maxLevel / 2, k.maxLevel })
                {
                    formulas.GetKitchenProperties(1f, k.maxFloor - 1, Math.Max(level, 1), 1f);
                }

                // Floors are indexed from zero, so the last is maxFloor - 1, whereas the elevator
                // call takes maxFloor itself. Results are discarded because only exceptions matter
                // here.
                formulas.GetFloorPrice(k.maxFloor - 1);
                formulas.GetElevatorProperties(k.maxFloor, configuration.elevator.maxLevel);
                formulas.GetFloorPrice(k.maxFloor - 1, 1e6);
                formulas.GetRestaurantProperties(1f, configuration.restaurant.maxLevel);
            },
            writeLine: output.WriteLine,
            time: Seconds,
            threads: 1);
    }
}
