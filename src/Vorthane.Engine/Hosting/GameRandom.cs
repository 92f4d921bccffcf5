namespace Vorthane.Engine;

/// <summary>The game's one source of random numbers, seeded by the host so runs can be repeated.</summary>
public static class GameRandom
{
    private static Random random = new();

    public static void Seed(int seed) => random = new Random(seed);
    internal static void Reseed(int? seed) => random = seed is { } s ? new Random(s) : new Random();

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A real number between the bounds, both included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never reaches 1; scaling by the next representable step lets max itself come up.
        var t = random.NextDouble() * (1.0 + 1.0 / (1L << 53));
        return (float)Math.Min(max, min + (max - min) * t);
    }

    public static float Value => Range(0f, 1f);
}
