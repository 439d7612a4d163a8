using Soakworks.Game.Characters.Player;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>The reception desk's bonus and the decorations' little animations, on the player's touch.</summary>
public sealed class SurroundingsZones : IPlayerZoneSet
{
    public void Register(PlayerZones zones)
    {
        zones.OnEnter(PlayerZoneTags.Reception, static (_, zone, _) => zone.GetComponentInParent<Reception>()?.GetMoney());
        zones.OnEnter(PlayerZoneTags.Decoration, static (_, zone, _) => zone.GetComponentInParent<Decoration>()?.PlayAni());
    }
}
