using System.Text.Json.Serialization;

namespace Squirmet.Game.Data;

/// <summary>
/// Shapes the game reads and writes with the JSON serializer, with their readers and writers made when
/// the game is compiled rather than by reflection at run time, which costs start-up processor time.
/// </summary>
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(float[][]))]
[JsonSerializable(typeof(int[][]))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class GameJson : JsonSerializerContext;
