using net.Tallowfen.Platform;

namespace Tallowfen.Platform.Tests.Core;

/// <summary>
/// The update list holds only the enabled behaviours, and enabling or disabling one during a
/// frame's updates gives the same updates as walking every behaviour and asking each in turn.
/// </summary>
public sealed class UpdateListTests : EngineTest
{
    public static TheoryData<string, int[], int, Action<Behaviour[]>, string, string> Toggles => new()
    {
        { "an earlier one enables a later one", [2], 0, p => p[2].Enabled = true, "ABCD", "ABCD" },
        { "a later one enables an earlier one", [0], 2, p => p[0].Enabled = true, "BCD", "ABCD" },
        { "one disables itself", [], 1, p => p[1].Enabled = false, "ABCD", "ACD" },
        { "an earlier one disables and enables a later one", [], 0, p => { p[2].Enabled = false; p[2].Enabled = true; }, "ABCD", "ABCD" },
        { "hides a later one and enables an earlier one", [0], 1, p => { p[3].SceneObject.SetActive(false); p[0].Enabled = true; }, "BC", "ABC" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_behaviour_enabled_or_disabled_during_the_updates_updates_as_if_every_one_were_asked_in_turn(
        string what, int[] disabled, int actor, Action<Behaviour[]> act, string first, string second)
    {
        var probes = "ABCD".Select(n => new SceneObject(n.ToString()).AddComponent<Probe>()).ToArray();
        Host.Step();
        foreach (var i in disabled)
        {
            probes[i].Enabled = false;
        }

        Host.Step();
        probes[actor].EachUpdate = p =>
        {
            p.EachUpdate = null;
            act([.. probes]);
        };

        Probe.Events.Clear();
        Host.Step();
        var frame1 = string.Concat(Probe.Of("Update").Select(e => e[0]));
        Probe.Events.Clear();
        Host.Step();
        var frame2 = string.Concat(Probe.Of("Update").Select(e => e[0]));

        Assert.True(first == frame1 && second == frame2, $"{what}: {frame1} then {frame2}, expected {first} then {second}");
        Assert.Equal(probes.Count(p => p.IsActiveAndEnabled), Host.Engine.UpdatesListed);
    }

    /// <summary>
    /// Sixty behaviours that enable and disable each other and themselves during their updates and
    /// between frames, by a fixed random plan, against a model that asks every behaviour in
    /// turn whether it is enabled.
    /// </summary>
    [Fact]
    public void Behaviours_toggling_each_other_for_many_frames_update_as_the_model_says()
    {
        const int count = 60;
        const int frames = 40;
        var random = new Random(7);
        var probes = Enumerable.Range(0, count).Select(i => new SceneObject($"P{i}").AddComponent<Probe>()).ToArray();
        Host.Step();

        // For every frame: the toggles before it, and what each behaviour toggles in its update.
        var between = new int[frames][];
        var during = new int[frames, count][];
        for (var f = 0; f < frames; f++)
        {
            between[f] = Enumerable.Range(0, random.Next(4)).Select(_ => random.Next(count)).ToArray();
            for (var i = 0; i < count; i++)
            {
                during[f, i] = Enumerable.Range(0, random.Next(3) == 0 ? random.Next(1, 4) : 0).Select(_ => random.Next(count)).ToArray();
            }
        }

        var enabled = Enumerable.Repeat(true, count).ToArray();
        var frame = 0;
        for (var i = 0; i < count; i++)
        {
            var self = i;
            probes[i].EachUpdate = _ =>
            {
                foreach (var j in during[frame, self])
                {
                    probes[j].Enabled = !probes[j].Enabled;
                }
            };
        }

        for (frame = 0; frame < frames; frame++)
        {
            foreach (var j in between[frame])
            {
                probes[j].Enabled = !probes[j].Enabled;
                enabled[j] = !enabled[j];
            }

            var expected = new List<string>();
            for (var i = 0; i < count; i++)
            {
                if (!enabled[i])
                {
                    continue;
                }

                expected.Add($"P{i}.Update");
                foreach (var j in during[frame, i])
                {
                    enabled[j] = !enabled[j];
                }
            }

            Probe.Events.Clear();
            Host.Step();

            Assert.Equal(expected, Probe.Of("Update"));
            Assert.Equal(enabled.Count(e => e), Host.Engine.UpdatesListed);
        }
    }
}
