/*
 * Record types with public fields and the two source-generated JSON contexts through which the
 * record store tests read and write them. Both contexts set IncludeFields, because
 * System.Text.Json skips fields by default. TestRecords also respects nullable annotations, so a
 * null given for a list fails the read instead of leaving a null field behind.
 */
using System.Text.Json.Serialization;

namespace Soakworks.Engine.Tests.Storage;

public sealed class StaffRecord
{
    /// <summary>
    /// A member missing from the text keeps its initialiser: {"carryLevel":4} reads as 1, 4, 1.
    /// </summary>
    public int speedLevel = 1;
    public int carryLevel = 1;
    public int collectLevel = 1;
}

public enum Build { Lock = 0, Unlock = 1, Wait = 2 }

public enum Look { Default = 0, Bunny = 1, Angel = 10 }

public sealed class FacilityRecord
{
    public Build facilityState;
    public int needStuff;
    public int needMoney;
    public List<bool> moneyObjStates = new();
}

public sealed class CalendarRecord
{
    public DateTime firstDayTime;
    public int signInCount;
    public float ratio = 1f;
    public Dictionary<int, int> acquiredRewardDic = new();
    public Dictionary<Look, bool> unlockStateDic = new();
}

[JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(StaffRecord))]
[JsonSerializable(typeof(FacilityRecord))]
[JsonSerializable(typeof(CalendarRecord))]
[JsonSerializable(typeof(List<bool>))]
internal sealed partial class TestRecords : JsonSerializerContext;

/// <summary>A context without named float literals: NaN cannot be written through it.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CalendarRecord))]
internal sealed partial class StrictRecords : JsonSerializerContext;
