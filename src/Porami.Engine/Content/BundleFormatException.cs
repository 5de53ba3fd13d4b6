namespace Porami.Engine.Content;

/// <summary>A bundle file could not be used: damaged, truncated or not a bundle at all.</summary>
public sealed class BundleFormatException(string message) : Exception(message);
