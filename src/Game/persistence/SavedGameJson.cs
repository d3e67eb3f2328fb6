using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stackfort.Game;

/// <summary>
/// The saved match's module list as JSON through code generated at build time, so a wave end neither reflects over
/// the records nor builds serializer metadata the first time it saves. It writes exactly what the reflection-based
/// records helper writes for the same list (the stored format and its checksum rely on that).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SaveManager.ModuleDataListClass))]
public sealed partial class SavedGameJson : JsonSerializerContext
{
    public static string ToJson(SaveManager.ModuleDataListClass modules) => JsonSerializer.Serialize(modules, Default.ModuleDataListClass);
}
