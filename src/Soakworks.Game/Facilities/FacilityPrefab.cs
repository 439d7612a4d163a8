using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// A facility of any kind with the plain base behaviour and a placeholder look: "facilityType" names the kind;
/// the other settings are those of <see cref="FacilityTree.Build{T}"/>. Kind prefabs with their own look and
/// animations replace it in map files.
/// </summary>
public sealed class FacilityPrefab : PrefabBuilder
{
    public override string name => "Facility";

    public override bool requiresNumber => true;

    public override IReadOnlyList<PrefabField> fields { get; } =
        [PrefabField.Choice<FacilityType>("facilityType", required: true), .. FacilityTree.Fields];

    public override GameObject Build(Placement placement, Transform? parent)
    {
        var type = placement.GetEnum("facilityType", FacilityType.FootBathBucket);
        return FacilityTree.Build<Facility>(placement, parent, type, type.ToString(), ColorOf(type)).gameObject;
    }

    /// <summary>A soft colour per kind, so the placeholder kinds tell apart at a glance.</summary>
    public static Color ColorOf(FacilityType type) => type switch
    {
        FacilityType.FootBathBucket => new Color(0.55f, 0.78f, 0.9f),
        FacilityType.Spa => new Color(0.45f, 0.8f, 0.82f),
        FacilityType.DrinkTable => new Color(0.93f, 0.68f, 0.5f),
        FacilityType.ShowerRoom => new Color(0.7f, 0.85f, 0.95f),
        FacilityType.MassageRoom => new Color(0.86f, 0.7f, 0.85f),
        FacilityType.KaraokeMachine => new Color(0.75f, 0.6f, 0.9f),
        FacilityType.PrivateCinema => new Color(0.5f, 0.52f, 0.7f),
        FacilityType.ArcadeMachine => new Color(0.95f, 0.55f, 0.6f),
        FacilityType.Buffet => new Color(0.95f, 0.85f, 0.55f),
        _ => new Color(0.8f, 0.62f, 0.5f),
    };
}
