/*
 * Turns the player's contact with tagged floor zones into calls on the stack, facility, area or
 * rack found from the zone. Entering a facility or rack also stores it on the player. The stop
 * handlers get no zone, so they read that stored target back to end the payment or pickup.
 */
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>The core loop's floor zones: money stacks, facility and area rings, supply racks.</summary>
public sealed class FacilityZones : IPlayerZoneSet
{
    public void Register(PlayerZones zones)
    {
        zones.OnEnter(PlayerZoneTags.MoneyObj, static (_, zone, _) => zone.GetComponentInParent<MoneyObj>()?.Collect());

        zones.OnEnter(PlayerZoneTags.Facility, static (p, zone, _) =>
        {
            var f = CommonUnit.GetFacility(zone);
            if (f == null) return;
            p.facility = f;
            f.EnterUnlockRing();
            f.PlayerEnter();
        });
        // Leaves p.facility set, so a stop that comes after the exit still reaches the facility.
        zones.OnExit(PlayerZoneTags.Facility, static (_, zone, _) => CommonUnit.GetFacility(zone)?.ExitUnlockRing());
        zones.OnStop(CharacterState.UnlockFacility, static p => p.facility?.StopUnlock());

        zones.OnEnter(PlayerZoneTags.Area, static (p, zone, idle) =>
        {
            var a = zone.GetComponentInParent<Area>();
            if (a == null) return;
            p.area = a;
            a.EnterUnlockRing();
            if (idle) a.StartUnlock();
        });
        zones.OnExit(PlayerZoneTags.Area, static (_, zone, _) => zone.GetComponentInParent<Area>()?.ExitUnlockRing());

        zones.OnEnter(PlayerZoneTags.StuffRack, static (p, zone, idle) =>
        {
            // With idle false nothing is stored, so p.stuffRack keeps its earlier value; an area,
            // by contrast, is stored either way and only its payment waits on idle.
            if (!idle) return;
            var rack = zone.GetComponentInParent<StuffRack>();
            if (rack == null) return;
            p.characterState = CharacterState.GetStuff;
            p.stuffRack = rack;
            rack.PlayerStartGetStuff();
        });
        zones.OnStop(CharacterState.GetStuff, static p => p.stuffRack?.PlayerStopGetStuff());
    }
}
