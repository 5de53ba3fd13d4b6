namespace Porami.Engine.Platform;

/// <param name="Tools">The tool used, or, when unsupported, the tools that would have served.</param>
public readonly record struct ClipboardImageResult(ClipboardImageOutcome Outcome, string Tools = "");
