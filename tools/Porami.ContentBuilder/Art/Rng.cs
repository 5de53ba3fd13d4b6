namespace Porami.ContentBuilder.Art;

/// <summary>
/// Small deterministic generator. Every picture seeds its own from its name, so a picture never depends on
/// which thread drew it or on what was drawn before it.
/// </summary>
public sealed class Rng
{
    private ulong state;

    public Rng(string seed)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in seed)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        state = h == 0 ? 0x9E3779B97F4A7C15UL : h;
        for (int i = 0; i < 4; i++) NextULong();
    }

    public ulong NextULong()
    {
        // splitmix64: fast, good enough for scattering petals and bokeh
        ulong z = (state += 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)(NextULong() % (ulong)(maxExclusive - minInclusive));

    public bool Chance(float p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];
}
