using System.Text.Json.Serialization;

namespace Soakworks.Engine.Localization;

/// <summary>A term table file: one JSON object, term → text.</summary>
[JsonSourceGenerationOptions(RespectNullableAnnotations = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class LocalizationJson : JsonSerializerContext;
