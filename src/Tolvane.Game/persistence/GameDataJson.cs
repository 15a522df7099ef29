using System.Text.Json.Serialization;

namespace Tolvane;

/// <summary>
/// The saved record's reader and writer, made when the game is built rather than learnt by reflection at
/// the first save: the same text, without the first save's pause.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameDataJson : JsonSerializerContext
{
}
