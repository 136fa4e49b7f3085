using System.Text.Json.Serialization;

namespace Delve.Game;

/// <summary>Binding of the settings file, made at build time so the first start does not pay for it.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext
{
}
