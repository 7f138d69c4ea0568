using System.Text.Json;
using System.Text.Json.Serialization;
using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Levels;

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    Converters = [typeof(AuthoredEnumConverter<UnitType>), typeof(AuthoredEnumConverter<SceneryTheme>)],
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
