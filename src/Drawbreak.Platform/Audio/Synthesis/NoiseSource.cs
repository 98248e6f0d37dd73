namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>Seeded white noise (xorshift64*): the same seed gives the same samples everywhere.</summary>
internal struct NoiseSource
{
    private ulong state;

    public NoiseSource(ulong seed) => state = Mix(seed) | 1UL;

    /// <summary>A value in [-1, 1).</summary>
    public float Next()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        var bits = (state * 0x2545F4914F6CDD1DUL) >> 40;
        return (float)(bits / (double)(1UL << 24) * 2.0 - 1.0);
    }

    /// <summary>Spreads nearby seeds (1, 2, 3…) into unrelated states (splitmix64 finaliser).</summary>
    public static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
