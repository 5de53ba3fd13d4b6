using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Resources;
using Porami.ContentBuilder.Sound;
using Porami.ContentBuilder.Studio;
using Porami.Engine.Content;
using Porami.ContentBuilder.Seed;
using SkiaSharp;

namespace Porami.ContentBuilder.Build;

/// <summary>What a build did, stage by stage.</summary>
public sealed record BuildReport(IReadOnlyList<string> StagesRun, IReadOnlyList<string> StagesSkipped, IReadOnlyList<string> Warnings);
