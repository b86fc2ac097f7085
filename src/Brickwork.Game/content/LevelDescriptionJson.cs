using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brickwork.Game.Content;

/// <summary>
/// The level files' reader, made at build time: exact camelCase names, comments and trailing commas
/// allowed, an unknown field is an error (a misspelt one must not fall back to its default silently),
/// and so is a missing one that has no default (a curve key without its time), as the schema says.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    WriteIndented = true)]
[JsonSerializable(typeof(LevelDescription))]
internal sealed partial class LevelDescriptionJson : JsonSerializerContext;
