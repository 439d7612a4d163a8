namespace Soakworks.Game.Characters.Player;

/// <summary>Wading: the player slows down while it stands in water.</summary>
public sealed class WaterZones : IPlayerZoneSet
{
    public void Register(PlayerZones zones)
    {
        zones.OnEnter(PlayerZoneTags.Water, static (p, _, _) =>
        {
            p.isWater = true;
            p.UpdateSpeed();
        });
        zones.OnExit(PlayerZoneTags.Water, static (p, _, _) =>
        {
            p.isWater = false;
            p.UpdateSpeed();
        });
    }
}
