using System.Text.Json.Serialization;

namespace Porami.Engine.Platform;

/// <summary>
/// The preferences file's JSON, read and written by generated code: the reflection-based serializer spent some
/// 15-20 ms of a returning player's start reading the window's placement before the window could open.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
sealed partial class PreferencesJson : JsonSerializerContext;
