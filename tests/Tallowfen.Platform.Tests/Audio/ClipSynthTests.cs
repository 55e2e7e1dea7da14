/*
 * Checks the samples of each clip that ClipSynth makes, by name, for level, length and silent
 * ends. The effects and the one music clip go through the same sample checks, then differ in the
 * length allowed.
 */
using net.Tallowfen.Platform.Audio;

namespace Tallowfen.Platform.Tests.Audio;

public sealed class ClipSynthTests
{
    public static TheoryData<string> Names => [.. ClipSynth.EffectNames, ClipSynth.MusicName];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_clean_sound_that_starts_and_ends_in_silence(string name)
    {
        var clip = ClipSynth.Get(name);

        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        // A second request must return the same object, so clips are cached by name.
        Assert.Same(clip, ClipSynth.Get(name));
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.9f);

        // A click is a jump at either end; half a millisecond of fade is enough to hear none.
        var edge = clip.SampleRate / 2000;
        // The limit is relative to the clip's own peak: at a peak of 0.8, edge samples must stay
        // under 0.2.
        Assert.All(clip.Samples[..edge], v => Assert.True(MathF.Abs(v) < 0.25f * peak));
        Assert.All(clip.Samples[^edge..], v => Assert.True(MathF.Abs(v) < 0.25f * peak));
        Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f && MathF.Abs(clip.Samples[^1]) < 1e-3f);
    }

    [Fact]
    public void Effects_are_short_and_the_music_is_a_loop_of_a_few_seconds()
    {
        Assert.All(ClipSynth.Effects, c => Assert.InRange(c.Length, 0.1f, 1.5f));
        var music = ClipSynth.Get(ClipSynth.MusicName)!;
        Assert.InRange(music.Length, 4f, 16f);
        // All holds the effects plus the one music clip.
        Assert.Equal(ClipSynth.EffectNames.Count + 1, ClipSynth.All.Count);
        Assert.Null(ClipSynth.Get("NoSuchSound"));
    }
}
