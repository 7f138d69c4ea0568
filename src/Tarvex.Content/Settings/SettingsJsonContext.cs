using System.Text.Json;
using System.Text.Json.Serialization;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;

namespace Tarvex.Content.Settings;

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    Converters = [typeof(AuthoredEnumConverter<UnitType>), typeof(AuthoredEnumConverter<SoundType>), typeof(AuthoredEnumConverter<SceneryTheme>)],
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(GeneralSettingsFile))]
[JsonSerializable(typeof(GameSettingsFile))]
[JsonSerializable(typeof(LevelsSettingsFile))]
[JsonSerializable(typeof(AdsSettingsFile))]
[JsonSerializable(typeof(SoundSettingsFile))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
}
