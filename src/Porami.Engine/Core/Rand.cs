namespace Porami.Engine.Core;

/// <summary>
/// The random draws of one engine, so `--seed N` repeats a whole run and two engines in one process never
/// shift each other's draws. Components reach their engine's through their `Rand` property.
/// Range(int, int) excludes the upper bound; Range(float, float) includes both ends.
/// </summary>
public sealed class Rand
{
    Random random;

    /// <summary>A generator seeded from the system: a different run every time.</summary>
    public Rand() => random = new Random();

    public Rand(int seed) => random = new Random(seed);

    /// <summary>Starts the sequence again from the seed.</summary>
    public void Seed(int seed) => random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public float Value => (float)random.NextDouble();
}
