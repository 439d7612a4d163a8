using System.Text.Json.Serialization;

namespace Soakworks.Game.Progression.SignIn;

/// <summary>The sign-in calendar's record, shared by both maps ("signInData").</summary>
public sealed class SignInData
{
    public DateTime firstDayTime;
    public int signInCount;
    public DateTime lastSignInTime;
    public int fullSignInTimes;
    public Dictionary<int, int> acquiredRewardDic = new();
}

/// <summary>Source-generated JSON for the sign-in record (date-times in ISO 8601, day keys as text).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(SignInData))]
internal sealed partial class SignInRecords : JsonSerializerContext;
