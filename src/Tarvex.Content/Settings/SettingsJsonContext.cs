using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarvex.Content.Settings;

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UseStringEnumConverter = true,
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
