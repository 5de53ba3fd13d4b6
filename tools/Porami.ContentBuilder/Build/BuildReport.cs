namespace Porami.ContentBuilder.Build;

/// <summary>What a build did, stage by stage.</summary>
public sealed record BuildReport(IReadOnlyList<string> StagesRun, IReadOnlyList<string> StagesSkipped, IReadOnlyList<string> Warnings);
