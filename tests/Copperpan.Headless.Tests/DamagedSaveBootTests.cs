/*
 * Plays the demo game to obtain a real save, damages its text as the seed directs and boots a
 * second game on it, which must log no error and leave a save that reads back without problems.
 */
using Copperpan.Tests.Shared;
using net.Tallowfen.Copperpan.Data;
using net.Tallowfen.Copperpan.Scenes;

namespace Copperpan.Headless.Tests;

/// <summary>A sample of damaged saves, each one boots the game, plays and quits without an error.</summary>
public sealed class DamagedSaveBootTests
{
    /// <summary>
    /// Twelve fixed seeds, 20261224, 20269143 and so on in steps of 7919, so a failing case can be
    /// run again exactly.
    /// </summary>
    public static TheoryData<int> Seeds => [.. Enumerable.Range(0, 12).Select(i => 20261224 + (i * 7919))];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ADamagedSaveBootsPlaysAndQuitsCleanly(int seed)
    {
        string original;
        using (var demo = GameHost.StartWithDemo())
        {
            demo.RunSeconds(5);
            demo.Quit();
            original = demo.SavedText!;
        }

        var text = TextMutations.Mutate(original, seed);
        using var game = GameHost.StartWithSave(text);
        game.RunSeconds(10);
        game.Pause();
        game.Resume();
        game.RunSeconds(1);
        game.Quit();

        Assert.True(game.Errors.Count() == 0, $"{TextMutations.Describe(seed)}: {string.Join("\n", game.Errors)}");
        Assert.NotNull(game.SavedText);
        var saved = new DatabaseStore(GameHost.Configuration);
        saved.Read(game.SavedText!, out var unreadable);
        Assert.False(unreadable);
        Assert.Empty(saved.Problems);
    }
}
