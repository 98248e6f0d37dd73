namespace Drawbreak.Platform.Scenes;

/// <summary>A small seeded generator (SplitMix64) whose sequence is fixed by this code alone, so
/// effects and shakes replay bit for bit on any runtime.</summary>
internal sealed class SeededRandom(ulong seed)
{
    private ulong state = seed;

    public void Reseed(ulong seed) => state = seed;

    public ulong NextUInt64()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt64() >> 40) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
