using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Pairline.Game.Core;

/// <summary>Writes the state dump with code made at build time, so the native build needs no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(JsonNode))]
internal sealed partial class DumpJsonContext : JsonSerializerContext;
