namespace net.Tallowfen.Platform.Audio;

/// <summary>
/// The game's sounds, made by code the first time they are asked for: short tones and chords
/// for the effects and a gentle loop for the music. Every note has an attack and a release, so
/// no clip starts or stops with a click, and the music's last note dies away before the loop
/// point, so the loop joins cleanly.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    public const string MusicName = "Music";

    /// <summary>The effect names the game plays by name.</summary>
    public static IReadOnlyList<string> EffectNames { get; } =
        ["Popup", "Notification", "Upgrade", "Paper", "Rewarded", "Purchased", "Boost", "Collect", "Cash"];

    private static readonly Dictionary<string, Func<AudioClip>> builders = new(StringComparer.Ordinal)
    {
        ["Popup"] = Popup,
        ["Notification"] = Notification,
        ["Upgrade"] = Upgrade,
        ["Paper"] = Paper,
        ["Rewarded"] = Rewarded,
        ["Purchased"] = Purchased,
        ["Boost"] = Boost,
        ["Collect"] = Collect,
        ["Cash"] = Cash,
        [MusicName] = Music,
    };

    private static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);

    /// <summary>Every clip: the effects in <see cref="EffectNames"/> order, then the music.</summary>
    public static IReadOnlyList<AudioClip> All => [.. Effects, Get(MusicName)!];

    /// <summary>The effect clips in <see cref="EffectNames"/> order.</summary>
    public static IReadOnlyList<AudioClip> Effects => [.. EffectNames.Select(n => Get(n)!)];

    /// <summary>The clip of that name (made once, then shared), or null for a name with no clip.</summary>
    public static AudioClip? Get(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var clip))
            {
                return clip;
            }

            if (!builders.TryGetValue(name, out var build))
            {
                return null;
            }

            clip = build();
            cache[name] = clip;
            return clip;
        }
    }

    // Equal temperament from A4 = 440 Hz; n is semitones from A4.
    private static float Note(int n) => 440f * MathF.Pow(2f, n / 12f);

    private const int F3 = -16, G3 = -14, A3 = -12, B3 = -10;
    private const int C4 = -9, D4 = -7, E4 = -5, G4 = -2, A4 = 0, B4 = 2;
    private const int C5 = 3, D5 = 5, E5 = 7, F5 = 8, G5 = 10, A5 = 12, B5 = 14, C6 = 15, E6 = 19, G6 = 22;

    private static AudioClip Popup()
    {
        var s = new Synth(0.22f);
        s.Tone(0.00f, Note(E5), 0.12f, 0.5f, Timbre.Soft, decay: 14f);
        s.Tone(0.06f, Note(A5), 0.16f, 0.5f, Timbre.Soft, decay: 12f);
        return s.ToClip("Popup", 0.6f);
    }

    private static AudioClip Notification()
    {
        var s = new Synth(0.6f);
        s.Tone(0.00f, Note(A5), 0.45f, 0.6f, Timbre.Bell, decay: 7f);
        s.Tone(0.14f, Note(E5), 0.45f, 0.6f, Timbre.Bell, decay: 7f);
        return s.ToClip("Notification", 0.6f);
    }

    private static AudioClip Upgrade()
    {
        var s = new Synth(0.62f);
        int[] steps = [C5, E5, G5, C6];
        for (var i = 0; i < steps.Length; i++)
        {
            s.Tone(i * 0.07f, Note(steps[i]), i == steps.Length - 1 ? 0.4f : 0.16f, 0.45f, Timbre.Pluck, decay: i == steps.Length - 1 ? 6f : 12f);
        }

        return s.ToClip("Upgrade", 0.65f);
    }

    /// <summary>A sheet pulled across a desk, then a stamp.</summary>
    private static AudioClip Paper()
    {
        var s = new Synth(0.42f);
        s.Noise(0.00f, 0.22f, 0.5f, seed: 11, brightness: 0.55f);
        s.Tone(0.24f, 110f, 0.16f, 0.7f, Timbre.Soft, decay: 30f);
        s.Noise(0.24f, 0.06f, 0.35f, seed: 12, brightness: 0.2f);
        return s.ToClip("Paper", 0.6f);
    }

    private static AudioClip Rewarded()
    {
        var s = new Synth(1.0f);
        int[] steps = [C5, E5, G5, C6, E6];
        for (var i = 0; i < steps.Length; i++)
        {
            s.Tone(i * 0.06f, Note(steps[i]), 0.3f, 0.35f, Timbre.Bell, decay: 9f);
        }

        foreach (var n in new[] { C5, E5, G5 })
        {
            s.Tone(0.3f, Note(n), 0.65f, 0.3f, Timbre.Soft, decay: 3.5f);
        }

        s.Tone(0.36f, Note(G6), 0.35f, 0.18f, Timbre.Bell, decay: 10f);
        return s.ToClip("Rewarded", 0.65f);
    }

    private static AudioClip Purchased()
    {
        var s = new Synth(0.6f);
        s.Tone(0.00f, Note(G5), 0.1f, 0.4f, Timbre.Pluck, decay: 18f);
        s.Tone(0.08f, Note(C6), 0.1f, 0.4f, Timbre.Pluck, decay: 18f);
        foreach (var n in new[] { C5, E5, G5, C6 })
        {
            s.Tone(0.16f, Note(n), 0.42f, 0.28f, Timbre.Bell, decay: 6f);
        }

        return s.ToClip("Purchased", 0.65f);
    }

    /// <summary>A rising whoosh of a tone with a shimmer, for a skill switching on.</summary>
    private static AudioClip Boost()
    {
        var s = new Synth(0.55f);
        s.Glide(0.0f, 0.5f, Note(C4), Note(C6), 0.5f, tremolo: 18f);
        s.Tone(0.38f, Note(E6), 0.17f, 0.25f, Timbre.Bell, decay: 12f);
        return s.ToClip("Boost", 0.6f);
    }

    private static AudioClip Collect()
    {
        var s = new Synth(0.3f);
        s.Tone(0.00f, Note(B5), 0.12f, 0.45f, Timbre.Bell, decay: 16f);
        s.Tone(0.05f, Note(E6), 0.25f, 0.45f, Timbre.Bell, decay: 11f);
        return s.ToClip("Collect", 0.5f);
    }

    /// <summary>A small coin: it plays for every coin that lands, so it is short and quiet.</summary>
    private static AudioClip Cash()
    {
        var s = new Synth(0.2f);
        s.Tone(0.00f, Note(B5), 0.05f, 0.4f, Timbre.Bell, decay: 30f);
        s.Tone(0.035f, Note(E6) * 1.01f, 0.165f, 0.4f, Timbre.Bell, decay: 18f);
        return s.ToClip("Cash", 0.4f);
    }

    /// <summary>Eight seconds at 120 beats a minute: C, A minor, F and G, with a bass and a soft plucked line.</summary>
    private static AudioClip Music()
    {
        const float beat = 0.5f;
        const float bar = 4 * beat;
        var s = new Synth(4 * bar);
        int[][] chords = [[C4, E4, G4], [A3, C4, E4], [F3, A3, C4], [G3, B3, D4]];
        int[][] lines = [[E5, G5, C5, G5, E5, D5, C5, D5], [E5, C5, A4, C5, E5, G5, E5, C5], [F5, A4, C5, A4, C5, F5, A4, C5], [D5, B4, G4, B4, D5, G5, D5, B4]];
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * bar;
            foreach (var n in chords[c])
            {
                s.Pad(start, bar, Note(n), 0.14f);
            }

            s.Tone(start, Note(chords[c][0] - 12), 0.9f, 0.3f, Timbre.Soft, decay: 2.5f);
            s.Tone(start + (2 * beat), Note(chords[c][0] - 12), 0.9f, 0.24f, Timbre.Soft, decay: 2.5f);
            for (var i = 0; i < lines[c].Length; i++)
            {
                s.Tone(start + (i * beat / 2), Note(lines[c][i]), 0.4f, i % 2 == 0 ? 0.12f : 0.08f, Timbre.Pluck, decay: 7f);
            }
        }

        return s.ToClip(MusicName, 0.45f);
    }

    private enum Timbre
    {
        Soft = 0,
        Pluck = 1,
        Bell = 2,
    }

    /// <summary>A mono buffer that notes are mixed into; every note is cut to fit the buffer and fades out before it ends.</summary>
    private sealed class Synth(float seconds)
    {
        private const float TwoPi = MathF.PI * 2f;
        private const float Release = 0.012f;

        private readonly float[] buffer = new float[(int)MathF.Ceiling(seconds * SampleRate)];

        /// <summary>A note with a short attack, an exponential decay and a release at its end.</summary>
        public void Tone(float at, float frequency, float length, float amplitude, Timbre timbre, float decay)
        {
            (float Ratio, float Gain, float ExtraDecay)[] partials = timbre switch
            {
                Timbre.Soft => [(1f, 1f, 0f), (2f, 0.25f, 2f), (3f, 0.08f, 4f)],
                Timbre.Pluck => [(1f, 1f, 0f), (2f, 0.45f, 6f), (3f, 0.2f, 12f), (4f, 0.1f, 18f)],
                _ => [(1f, 1f, 0f), (2.76f, 0.35f, 6f), (5.4f, 0.15f, 14f), (8.93f, 0.06f, 24f)],
            };
            var attack = timbre == Timbre.Soft ? 0.008f : 0.003f;
            Mix(at, length, attack, t =>
            {
                var v = 0f;
                foreach (var (ratio, gain, extra) in partials)
                {
                    if (frequency * ratio > SampleRate * 0.45f)
                    {
                        // Above the highest frequency the rate can carry it would fold back as a harsh whine.
                        continue;
                    }

                    v += gain * MathF.Exp(-extra * t) * MathF.Sin(TwoPi * frequency * ratio * t);
                }

                return amplitude * MathF.Exp(-decay * t) * v;
            });
        }

        /// <summary>A held chord tone with slow swells, faded out inside its own span.</summary>
        public void Pad(float at, float length, float frequency, float amplitude) =>
            Mix(at, length, 0.25f, t =>
            {
                var fade = MathF.Min(1f, (length - t) / 0.35f);
                var chorus = MathF.Sin(TwoPi * frequency * t) + (0.5f * MathF.Sin(TwoPi * frequency * 1.003f * t)) + (0.15f * MathF.Sin(TwoPi * frequency * 2f * t));
                return amplitude * fade * chorus / 1.65f;
            });

        /// <summary>A tone whose pitch rises exponentially, with a tremolo.</summary>
        public void Glide(float at, float length, float from, float to, float amplitude, float tremolo)
        {
            var phase = 0f;
            Mix(at, length, 0.03f, t =>
            {
                var f = from * MathF.Pow(to / from, t / length);
                phase += TwoPi * f / SampleRate;
                var shape = MathF.Sin(MathF.PI * t / length);
                var wobble = 1f - (0.3f * (0.5f + (0.5f * MathF.Sin(TwoPi * tremolo * t))));
                return amplitude * shape * wobble * (MathF.Sin(phase) + (0.2f * MathF.Sin(2f * phase)));
            });
        }

        /// <summary>Filtered noise; brightness from 0 (dull) to 1 (hiss).</summary>
        public void Noise(float at, float length, float amplitude, int seed, float brightness)
        {
            var random = new Random(seed);
            var low = 0f;
            var alpha = 0.05f + (0.9f * brightness);
            Mix(at, length, 0.02f, t =>
            {
                var white = (float)((random.NextDouble() * 2) - 1);
                low += alpha * (white - low);
                var swell = MathF.Sin(MathF.PI * t / length);
                return amplitude * swell * low;
            });
        }

        private void Mix(float at, float length, float attack, Func<float, float> wave)
        {
            var start = (int)(at * SampleRate);
            var count = Math.Min((int)(length * SampleRate), buffer.Length - start);
            var releaseSamples = Math.Min((int)(Release * SampleRate), count / 2);
            var attackSamples = Math.Max(1, Math.Min((int)(attack * SampleRate), count / 2));
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                var envelope = 1f;
                if (i < attackSamples)
                {
                    envelope = i / (float)attackSamples;
                }

                var left = count - 1 - i;
                if (left < releaseSamples)
                {
                    // Raised-cosine tail: reaches exactly zero on the note's last sample.
                    envelope *= 0.5f - (0.5f * MathF.Cos(MathF.PI * left / releaseSamples));
                }

                buffer[start + i] += envelope * wave(t);
            }
        }

        /// <summary>Scales the mix so its loudest sample is <paramref name="peak"/>.</summary>
        public AudioClip ToClip(string name, float peak)
        {
            var max = 0f;
            foreach (var v in buffer)
            {
                max = MathF.Max(max, MathF.Abs(v));
            }

            if (max > 0)
            {
                var scale = peak / max;
                for (var i = 0; i < buffer.Length; i++)
                {
                    buffer[i] *= scale;
                }
            }

            return new AudioClip(name, buffer, SampleRate);
        }
    }
}
