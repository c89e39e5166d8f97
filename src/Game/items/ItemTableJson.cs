using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The readers of the item tables, written at compile time: a reader built by reflection takes
/// most of the game's start-up registration to make.
/// </summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(List<ItemRow>))]
[System.Text.Json.Serialization.JsonSerializable(typeof(List<QuestItemRow>))]
internal sealed partial class ItemTableJson : System.Text.Json.Serialization.JsonSerializerContext;
