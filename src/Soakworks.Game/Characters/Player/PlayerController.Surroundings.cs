using Soakworks.Engine.Core;
using Soakworks.Game.Facilities.Surroundings;

namespace Soakworks.Game.Characters.Player;

// The player's zones of the reception desk and the decorations.
public sealed partial class PlayerController
{
    partial void ReceptionGetMoney(GameObject zone) => zone.GetComponentInParent<Reception>()?.GetMoney();

    partial void PlayDecoration(GameObject zone) => zone.GetComponentInParent<Decoration>()?.PlayAni();
}
