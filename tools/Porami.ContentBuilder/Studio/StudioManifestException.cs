namespace Porami.ContentBuilder.Studio;

/// <summary>A studio folder that cannot be built; the message lists every problem found, one per line.</summary>
public sealed class StudioManifestException(string message) : Exception(message);
