using System.Text.Json;
using Porami.ContentBuilder.Build;
using SkiaSharp;

namespace Porami.ContentBuilder.Studio;

/// <summary>One real photograph of the studio and the row it becomes.</summary>
public sealed record StudioPhoto(PhotoRow Row, string File, string? Thumbnail);
