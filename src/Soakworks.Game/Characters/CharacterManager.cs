using Soakworks.Engine.Core;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters;

// placeholder: the characters engineer replaces this
public class CharacterManager : Component
{
    public static CharacterManager? Instance { get; private set; }

    public readonly List<Facility> stuffFacilityList = new();
    public float waiterCollectDur = 1f;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public Customer GetCustomer(FacilityType facilityType) => GenerateCustomer(Gender.Female);

    public Customer GetMaleCustomer(FacilityType facilityType) => GenerateCustomer(Gender.Male);

    public Customer GetFemaleCustomer(FacilityType facilityType) => GenerateCustomer(Gender.Female);

    private static Customer GenerateCustomer(Gender gender)
    {
        var customer = new GameObject(gender.ToString()).AddComponent<Customer>();
        customer.gender = gender;
        return customer;
    }

    internal static void ResetStatics() => Instance = null;
}
