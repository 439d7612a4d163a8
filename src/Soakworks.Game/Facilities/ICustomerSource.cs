using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// Where facilities get their customers when a world registers one (scenes that stand in for the customer
/// pool, such as small test scenes); otherwise they ask <see cref="CharacterManager"/>.
/// </summary>
public interface ICustomerSource
{
    /// <summary>A customer for a facility of <paramref name="facilityType"/> that draws <paramref name="gender"/>
    /// (<see cref="Gender.None"/>: either); null when none can be had.</summary>
    Customer? GetCustomer(FacilityType facilityType, Gender gender);
}
