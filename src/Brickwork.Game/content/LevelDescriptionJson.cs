using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brickwork.Game.Content;

/// <summary>
/// The level files' reader, made at build time: exact camelCase names, comments and trailing commas
/// allowed, an unknown field is an error (a misspelt one must not fall back to its default silently).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    WriteIndented = true)]
[JsonSerializable(typeof(LevelDescription))]
internal sealed partial class LevelDescriptionJson : JsonSerializerContext;
