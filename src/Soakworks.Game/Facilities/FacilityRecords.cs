using System.Text.Json.Serialization;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>A facility's saved record: build state, supplies still needed, price still due, and which money
/// slots hold a stack. Fields in the saved order. A member a saved text lacks keeps <see cref="Unset"/>, and
/// the facility fills in its own starting value (a record without a price must not open a facility for free).</summary>
public sealed class FacilityData
{
    public const int Unset = int.MinValue;

    public AreaState facilityState = (AreaState)Unset;
    public int needStuff = Unset;
    public int needMoney = Unset;
    public List<bool> moneyObjStates = new();
}

/// <summary>An area's saved record: build state and price still due. A member a saved text lacks keeps
/// <see cref="FacilityData.Unset"/>, and the area fills in its own starting value.</summary>
public sealed class AreaData
{
    public AreaState areaState = (AreaState)FacilityData.Unset;
    public int needMoney = FacilityData.Unset;
}

/// <summary>Source-generated JSON for the records of facilities and areas (enumerations as integers).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(FacilityData))]
[JsonSerializable(typeof(AreaData))]
internal sealed partial class FacilityRecords : JsonSerializerContext;
