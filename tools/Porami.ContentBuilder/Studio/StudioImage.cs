using System.Text.Json;
using Porami.ContentBuilder.Build;
using SkiaSharp;

namespace Porami.ContentBuilder.Studio;

/// <summary>One fixed-name image of the studio (selection background, tap area, a profile page).</summary>
public sealed record StudioImage(string Name, string File);
