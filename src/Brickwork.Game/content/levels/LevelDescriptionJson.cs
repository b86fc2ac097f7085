using System.Text.Json.Serialization;

namespace Brickwork.Game.Content.Levels;

/// <summary>
/// The level files' reader, made at build time: exact camelCase names, plain JSON as the editors that
/// check a level against its schema read it (no comments, no trailing commas), whole numbers as JSON
/// writes them (<c>2.0</c> too), an unknown field is an error (a misspelt one must not fall back to
/// its default silently), and so is a missing one that has no default (a curve key without its time),
/// as the schema says.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    Converters = [typeof(WholeNumberConverter)],
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    WriteIndented = true)]
[JsonSerializable(typeof(LevelDescription))]
internal sealed partial class LevelDescriptionJson : JsonSerializerContext;
