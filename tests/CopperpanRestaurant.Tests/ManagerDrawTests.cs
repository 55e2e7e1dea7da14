/*
 * Checks how GetManagerProfile draws a manager's experience and skill from weighted tables, and
 * that DrawableEntries predicts which entries such a draw can reach. Each test sets weights on a
 * configuration, builds the formulas from it and passes a scripted generator in place of a random
 * one. The script's order matters: the first number decides the experience, the following ones the
 * skill, with one more for each skill the location refuses. An entry wins when the number is at
 * most the running sum of the weights up to it, which explains the uneven shares expected here.
 */
using net.Tallowfen.Copperpan;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Enums;
using net.Tallowfen.Copperpan.Settings;
using Skill = net.Tallowfen.Copperpan.Data.ManagerProfile.ManagerSkill;

namespace CopperpanRestaurant.Tests;

public class ManagerDrawTests
{
    /// <summary>A generator that hands out the given numbers in turn and records what it was asked for.</summary>
    private sealed class ScriptedRange(params int[] values)
    {
        /// <summary>
        /// Position in the script. A draw beyond the last value throws an IndexOutOfRangeException,
        /// so a test also fails when the code draws more often than planned.
        /// </summary>
        private int next;

        public List<(int Min, int Max)> Calls { get; } = [];

        /// <summary>
        /// The bounds are recorded but not enforced; a scripted value outside them would still be
        /// returned. The tests check the bounds through Calls, with max exclusive.
        /// </summary>
        public int Range(int min, int max)
        {
            Calls.Add((min, max));
            return values[next++];
        }
    }

    private static Configuration WithRates(int junior, int senior, int expert, int master)
    {
        var c = TestConfigurations.Default();
        int[] rates = [junior, senior, expert, master];
        // Only the weights are replaced; the Experience of each entry stays as the default
        // configuration has it. More than four entries there would run past the end of rates.
        for (var i = 0; i < c.experienceRate.Length; i++)
        {
            c.experienceRate[i].rate = rates[i];
        }

        return c;
    }

    // With weights 60, 25, 11, 4 over R = 0 .. 99 the first entry takes 61 values and the last 3.
    [Theory]
    [InlineData(0, Experience.Junior)]
    [InlineData(60, Experience.Junior)]
    [InlineData(61, Experience.Senior)]
    [InlineData(85, Experience.Senior)]
    [InlineData(86, Experience.Expert)]
    [InlineData(96, Experience.Expert)]
    [InlineData(97, Experience.Master)]
    [InlineData(99, Experience.Master)]
    public void TheFirstEntryGetsOneDrawValueMoreThanItsWeightAndTheLastOneFewer(int r, Experience expected)
    {
        var g = new GameProcessFormulas(WithRates(60, 25, 11, 4));
        var range = new ScriptedRange(r, 0);
        var profile = g.GetManagerProfile(Location.Kitchen, 0, false, range.Range);
        Assert.Equal(expected, profile.experience);
        Assert.Equal((0, 100), range.Calls[0]);
    }

    /// <summary>
    /// Leaving out the juniors takes their weight from the total too: 25 + 11 + 4 = 40. The extra
    /// value moves to the new first entry, so Senior takes 0 to 25, Expert 26 to 36 and Master 37
    /// to 39.
    /// </summary>
    [Theory]
    [InlineData(0, Experience.Senior)]
    [InlineData(25, Experience.Senior)]
    [InlineData(26, Experience.Expert)]
    [InlineData(37, Experience.Master)]
    public void WithoutJuniorsTheDrawStartsAtTheSecondEntry(int r, Experience expected)
    {
        var g = new GameProcessFormulas(WithRates(60, 25, 11, 4));
        var range = new ScriptedRange(r, 0);
        var profile = g.GetManagerProfile(Location.Elevator, 0, true, range.Range);
        Assert.Equal(expected, profile.experience);
        Assert.Equal((0, 40), range.Calls[0]);
    }

    [Fact]
    public void SkillsAreDrawnAgainUntilTheLocationAllowsOne()
    {
        var c = TestConfigurations.Default();
        c.skillRate = [
            new() { rate = 10, skill = Skill.LoadingSpeed },
            new() { rate = 10, skill = Skill.MovementSpeed },
            new() { rate = 10, skill = Skill.CookingSpeed },
        ];
        var g = new GameProcessFormulas(c);

        // Experience, then LoadingSpeed (R 3) and MovementSpeed (R 15), both refused in a kitchen, then CookingSpeed (R 25).
        var range = new ScriptedRange(0, 3, 15, 25);
        var profile = g.GetManagerProfile(Location.Kitchen, 1234, false, range.Range);
        Assert.Equal(Skill.CookingSpeed, profile.skill);
        Assert.Equal(4, range.Calls.Count);
        // Refused skills keep their weight when the draw is repeated: the range stays at 30
        // instead of shrinking to the skills that are allowed.
        Assert.All(range.Calls.Skip(1), call => Assert.Equal((0, 30), call));
    }

    [Fact]
    public void ADrawnManagerStartsFromTheNewRecordDefaults()
    {
        var g = new GameProcessFormulas(TestConfigurations.Default());
        var profile = g.GetManagerProfile(Location.Restaurant, 4500, false, new ScriptedRange(0, 0).Range);
        Assert.Equal(4500, profile.price);
        Assert.Equal(Location.Restaurant, profile.location);
        Assert.False(profile.assign);
        Assert.Equal(0, profile.kitchenFloor);
        Assert.Equal(0, profile.remainingTime);
        Assert.Null(profile.lastActive);
        Assert.Equal(ManagerProfile.ManagerState.Ready, profile.state);
    }

    /// <summary>
    /// A total of zero leaves no range to draw from, so the first entry of each table is taken. The
    /// empty script would throw on any call.
    /// </summary>
    [Fact]
    public void NoWeightAtAllDrawsZeroWithoutAskingTheGenerator()
    {
        var c = WithRates(0, 0, 0, 0);
        c.skillRate = [new() { rate = 0, skill = Skill.UpgradeCost }];
        var range = new ScriptedRange();
        var profile = new GameProcessFormulas(c).GetManagerProfile(Location.Kitchen, 0, false, range.Range);
        Assert.Equal(Experience.Junior, profile.experience);
        Assert.Equal(Skill.UpgradeCost, profile.skill);
        Assert.Empty(range.Calls);
    }

    /// <summary>
    /// For 5 and 1 the numbers run from 0 to 5 and the first entry takes them all; with 5 and 2 the
    /// second gets the 6. A leading weight of 0 still wins on the number 0. A negative total
    /// reaches no entry.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 1 }, new[] { true, false })]
    [InlineData(new[] { 5, 2 }, new[] { true, true })]
    [InlineData(new[] { 0, 10 }, new[] { true, true })]
    [InlineData(new[] { 0, 0 }, new[] { true, false })]
    [InlineData(new[] { 3, 0, 0 }, new[] { true, false, false })]
    [InlineData(new[] { -5, 3 }, new[] { false, false })]
    public void DrawableEntriesAreTheOnesSomeDrawValueReaches(int[] rates, bool[] expected) =>
        Assert.Equal(expected, GameProcessFormulas.DrawableEntries(rates));

    [Fact]
    public void EveryDrawableEntryIsReachedByExactlyItsShareOfValues()
    {
        // These must match the weights in skillRate below, because DrawableEntries is checked
        // against the hits counted there. The running sums are 4, 4, 7 and 8: numbers 0 to 4 go to
        // the first entry, 5 to 7 to the third, and the last would need an 8.
        int[] rates = [4, 0, 3, 1];
        var hits = new int[rates.Length];
        var c = TestConfigurations.Default();
        c.skillRate = [
            new() { rate = 4, skill = Skill.UpgradeCost },
            new() { rate = 0, skill = Skill.WalkingSpeed },
            new() { rate = 3, skill = Skill.LoadingSpeed },
            new() { rate = 1, skill = Skill.LoadExpansion },
        ];
        var g = new GameProcessFormulas(c);
        for (var r = 0; r < 8; r++)
        {
            var skill = g.GetManagerProfile(Location.Elevator, 0, false, new ScriptedRange(0, r).Range).skill;
            // Each skill occurs once in the table, so the drawn skill leads back to its entry.
            hits[Array.FindIndex(c.skillRate, e => e.skill == skill)]++;
        }

        Assert.Equal([5, 0, 3, 0], hits);
        Assert.Equal(hits.Select(h => h > 0), GameProcessFormulas.DrawableEntries(rates));
    }
}
