namespace Porami.ContentBuilder.Studio;

/// <summary>One thing the check of a studio folder found.</summary>
/// <param name="About">What it concerns, so the preview can write it beside that picture: a photo or image
/// name ("A_n_back", "f_1000_profile", "c_0001"), a group id for her texts, or null for the whole folder.</param>
public sealed record StudioProblem(bool IsError, string Message, string? About);

/// <summary>Every problem of a studio folder, collected so the builder can list them all at once.</summary>
public sealed class StudioProblems
{
    readonly List<StudioProblem> all = new();

    public IReadOnlyList<StudioProblem> All => all;
    public IEnumerable<StudioProblem> Errors => all.Where(p => p.IsError);
    public IEnumerable<StudioProblem> Warnings => all.Where(p => !p.IsError);
    public bool HasErrors => all.Any(p => p.IsError);

    public void Error(string message, string? about = null) => all.Add(new StudioProblem(true, message, about));
    public void Warning(string message, string? about = null) => all.Add(new StudioProblem(false, message, about));

    /// <summary>Stops the build when any error was found, listing every error (the warnings with them).</summary>
    public void ThrowIfErrors()
    {
        if (!HasErrors) return;
        var lines = all.Where(p => p.IsError).Select(p => "error: " + p.Message)
            .Concat(all.Where(p => !p.IsError).Select(p => "warning: " + p.Message));
        throw new StudioManifestException(string.Join(Environment.NewLine, lines));
    }
}
