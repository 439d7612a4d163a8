using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Events;

/// <summary>The scene events' floor zones: the circle by a customer who needs help, the lost friend, the lost item.</summary>
public sealed class SceneEventZones : IPlayerZoneSet
{
    public void Register(PlayerZones zones)
    {
        zones.OnEnter(PlayerZoneTags.FacilityEventCircle, static (p, zone, idle) =>
        {
            if (!idle || OwnerOf(zone) is not { } customer) return;
            p.characterState = CharacterState.FacilityEvent;
            p.sceneEventCustomer = customer;
            customer.FacilityEventStart();
            SceneEvent.Instance?.HideEventBtn();
            MainManager.LeftRightBarDisplayEnable(false);
        });
        zones.OnStop(CharacterState.FacilityEvent, static p =>
        {
            p.sceneEventCustomer?.FacilityEventStop();
            MainManager.LeftRightBarDisplayEnable(true);
        });

        zones.OnEnter(PlayerZoneTags.FindItem, static (p, zone, idle) =>
        {
            if (!idle || OwnerOf(zone) is not { } customer) return;
            p.sceneEventCustomer = customer;
            customer.TriggerFindItem();
            SceneEvent.Instance?.HideEventBtn();
        });
        zones.OnEnter(PlayerZoneTags.FindFriend, static (p, zone, idle) =>
        {
            if (!idle || OwnerOf(zone) is not { } customer) return;
            p.sceneEventCustomer = customer;
            customer.TriggerFindFriend();
            SceneEvent.Instance?.HideEventBtn();
        });
        zones.OnEnter(PlayerZoneTags.LostFriend, static (p, zone, _) =>
        {
            var customer = zone.GetComponent<Customer>();
            if (customer == null) return;
            p.sceneEventCustomer = customer;
            customer.TriggerLost();
        });
        zones.OnEnter(PlayerZoneTags.LostItem, static (_, zone, _) =>
        {
            // The item is the zone's object (or holds it); it goes and the found window shows.
            var item = zone.transform.parent != null && SceneEvent.Instance?.lostItem == zone.transform.parent.gameObject
                ? zone.transform.parent.gameObject : zone;
            GameObject.Destroy(item);
            SceneEvent.Instance?.ShowFoundItemWindow();
        });
    }

    /// <summary>The customer whose mark the zone is (the circle is its child).</summary>
    private static Customer? OwnerOf(GameObject zone) => zone.transform.parent?.gameObject.GetComponent<Customer>();
}
