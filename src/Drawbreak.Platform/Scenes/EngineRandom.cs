namespace Drawbreak.Platform.Scenes;

/// <summary>The engine's random number generator. Fixed-frame runs seed it with a constant so a
/// replay repeats exactly; a played game seeds it from the clock so every launch differs.</summary>
public sealed class EngineRandom
{
    public const int DefaultSeed = 20261223;

    private Random random = new(DefaultSeed);

    public int Seed { get; private set; } = DefaultSeed;

    public void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>
    /// (<paramref name="minInclusive"/> itself when the range is empty).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float from 0 to 1.</summary>
    public float Value => (float)random.NextDouble();
}
