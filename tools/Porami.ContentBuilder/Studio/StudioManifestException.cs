using System.Text.Json;
using Porami.ContentBuilder.Build;
using SkiaSharp;

namespace Porami.ContentBuilder.Studio;

/// <summary>A manifest that cannot be used; the message lists every problem found, one per line.</summary>
public sealed class StudioManifestException(string message) : Exception(message);
