using System.Text.Json.Serialization;
using Soakworks.Game.Rewards.Skins;

namespace Soakworks.Game.Rewards;

/// <summary>The saved records of the rewards (source-generated JSON).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(SkinData))]
internal sealed partial class RewardRecords : JsonSerializerContext;
