namespace Porami.ContentBuilder.Build;

public sealed record BuildOptions
{
    /// <summary>The generated tree: install/data, install/resources, content/...</summary>
    public required string OutDir { get; init; }
    /// <summary>The text sources of the seed database (data/db).</summary>
    public required string DataDbDir { get; init; }
    /// <summary>The studio folder the content is built from, or null for the drawn content.</summary>
    public string? StudioDir { get; init; }
    /// <summary>Rebuild every stage even when its stamp says it is up to date.</summary>
    public bool Force { get; init; }
    public int Jobs { get; init; } = Environment.ProcessorCount;
    public TextWriter Log { get; init; } = Console.Out;
    /// <summary>Only these groups' photos are drawn (tests and previews); null = all.</summary>
    public IReadOnlySet<string>? OnlyGroups { get; init; }
}
