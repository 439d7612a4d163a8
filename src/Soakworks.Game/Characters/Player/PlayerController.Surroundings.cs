using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Facilities;
using Soakworks.Game.Facilities.Surroundings;
using Soakworks.Game.Staff;

namespace Soakworks.Game.Characters.Player;

// The player's zones of the reception desk and the decorations.
public sealed partial class PlayerController
{
    partial void ReceptionGetMoney(GameObject zone) => zone.GetComponentInParent<Reception>()?.GetMoney();

    partial void PlayDecoration(GameObject zone) => zone.GetComponentInParent<Decoration>()?.PlayAni();
}
