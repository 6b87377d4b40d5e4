using System.Text.Json.Serialization;

namespace ChainFall.Game.Grid;

/// <summary>
/// The stage file's records, their shapes generated at build time: a level loads its stages without the
/// serializer's reflection over the records, which the first stage of a run would otherwise pay for.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameGrid.SerializedGrid))]
internal sealed partial class StageJsonShapes : JsonSerializerContext;
