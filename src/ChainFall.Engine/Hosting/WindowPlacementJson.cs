using System.Text.Json.Serialization;

namespace ChainFall.Engine.Hosting;

/// <summary>The window file's shape, generated at build time: the window opens without the serializer's reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement?))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
