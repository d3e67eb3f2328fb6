using System.Text.Json.Serialization;

namespace Stackfort.Platform;

/// <summary>
/// Reads sprite sidecars through code generated at build time: the start reads one per sprite before the first
/// frame, and the reflection-based serializer would first build its metadata.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(SpriteSettings))]
internal sealed partial class SpriteSettingsJson : JsonSerializerContext;
