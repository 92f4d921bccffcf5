namespace Vorthane.Engine;

/// <summary>
/// The sounds' own stream of random numbers (xoshiro128**), seeded from the game's seed. Keeping
/// it apart from the game's stream means playing a sound never shifts what the toys draw, and a
/// replay with the same seed renders the same samples. Draws allocate nothing.
/// </summary>
public sealed class SoundRandom
{
    private uint s0, s1, s2, s3;

    public SoundRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // SplitMix spreads one seed over the four words, so neighbouring seeds give unrelated streams.
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)Mix(ref x); s1 = (uint)Mix(ref x); s2 = (uint)Mix(ref x); s3 = (uint)Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong Mix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = uint.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = uint.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A real number in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A real number between the bounds.</summary>
    public float Range(float min, float max) => max <= min ? min : min + (max - min) * Value;

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive) =>
        maxExclusive <= min ? min : min + (int)((ulong)NextUInt() * (uint)(maxExclusive - min) >> 32);

    /// <summary>A value in [-1, 1): white noise.</summary>
    public float Noise() => Value * 2f - 1f;
}
