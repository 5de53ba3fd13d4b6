namespace Porami.Engine;

/// <summary>
/// Every random draw of the game goes through here, so `--seed N` repeats a whole run.
/// Range(int, int) excludes the upper bound; Range(float, float) includes both ends.
/// </summary>
public static class Rand
{
    static Random random = new();

    public static void Seed(int seed) => random = new Random(seed);

    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public static float Value => (float)random.NextDouble();
}
