using System.Text.Json.Serialization;
using ChainFall.Game.Grid;

namespace ChainFall.Content;

/// <summary>
/// The catalogue's, levels' and schemes' JSON shapes, generated at build time: the start reads them without
/// the serializer's reflection over the types, which costs more than the reading itself.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip, Converters = [typeof(ColorJsonConverter)])]
[JsonSerializable(typeof(CatalogueFile))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(SchemeFile))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
