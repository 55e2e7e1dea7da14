namespace net.Tallowfen.Platform.Services;

/// <summary>The shared random generator: seedable, main-thread use.</summary>
public static class Rng
{
    private static State S => EngineInstance.Current.Local<State>();

    public static void Seed(int seed) => S.random = new Random(seed);

    /// <summary>An integer in [min, max); returns min when max is not above it.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : S.random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive)
        {
            return minInclusive;
        }

        // Draw on a grid that reaches the upper end as well.
        const int steps = 1 << 24;
        var t = S.random.Next(0, steps + 1) / (float)steps;
        return minInclusive + ((maxInclusive - minInclusive) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>This engine's own state.</summary>
    private sealed class State
    {
        public Random random = new();
    }
}
