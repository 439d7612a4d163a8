using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Player;

// The floor zones: the zone's tag picks the owner's operation. Nothing reacts while a panel is open.
public sealed partial class PlayerController
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (MainManager.curUIPanel != UIPanel.Main) return;
        var zone = other.gameObject;
        bool idle = characterState == CharacterState.Idle;
        switch (zone.tag)
        {
            case PlayerZoneTags.MoneyObj:
                zone.GetComponentInParent<MoneyObj>()?.Collect();
                InterstitialCount();
                break;
            case PlayerZoneTags.Facility:
            {
                var f = CommonUnit.GetFacility(zone);
                if (f == null) break;
                facility = f;
                f.EnterUnlockRing();
                f.PlayerEnter();
                break;
            }
            case PlayerZoneTags.Area:
            {
                var a = zone.GetComponentInParent<Area>();
                if (a == null) break;
                area = a;
                a.EnterUnlockRing();
                if (idle) a.StartUnlock();
                break;
            }
            case PlayerZoneTags.StuffRack:
            {
                if (!idle) break;
                var rack = zone.GetComponentInParent<StuffRack>();
                if (rack == null) break;
                characterState = CharacterState.GetStuff;
                stuffRack = rack;
                rack.PlayerStartGetStuff();
                break;
            }
            case PlayerZoneTags.Reception:
                ReceptionGetMoney(zone);
                break;
            case PlayerZoneTags.HireArea:
                if (!idle) break;
                characterState = CharacterState.Hire;
                CharacterManager.Instance?.ShowHirePanel();
                AudioManager.PlayClickSound();
                break;
            case PlayerZoneTags.StaffArea:
                if (!idle) break;
                CharacterManager.Instance?.ShowStaffUpgradePanel();
                AudioManager.PlayClickSound();
                break;
            case PlayerZoneTags.SkinArea:
                if (!idle) break;
                ShowSkinPanel();
                AudioManager.PlayClickSound();
                break;
            case PlayerZoneTags.GashaponArea:
                if (!idle) break;
                GashaponFocus();
                AudioManager.PlayClickSound();
                break;
            case PlayerZoneTags.Prop:
            {
                if (!idle) break;
                bool hasProp = false;
                ZoneHasProp(zone, ref hasProp);
                if (!hasProp) break;
                characterState = CharacterState.Prop;
                EnterProp(zone);
                AudioManager.PlayClickSound();
                break;
            }
            case PlayerZoneTags.Decoration:
                PlayDecoration(zone);
                break;
            case PlayerZoneTags.Water:
                isWater = true;
                UpdateSpeed();
                break;
            case PlayerZoneTags.FacilityEventCircle:
            {
                if (!idle) break;
                var customer = zone.transform.parent?.gameObject.GetComponent<Customer>();
                if (customer == null) break;
                characterState = CharacterState.FacilityEvent;
                sceneEventCustomer = customer;
                customer.FacilityEventStart();
                HideEventBtn();
                MainManager.LeftRightBarDisplayEnable(false);
                break;
            }
            case PlayerZoneTags.FindItem:
            {
                if (!idle) break;
                var customer = zone.transform.parent?.gameObject.GetComponent<Customer>();
                if (customer == null) break;
                sceneEventCustomer = customer;
                customer.TriggerFindItem();
                HideEventBtn();
                break;
            }
            case PlayerZoneTags.FindFriend:
            {
                if (!idle) break;
                var customer = zone.transform.parent?.gameObject.GetComponent<Customer>();
                if (customer == null) break;
                sceneEventCustomer = customer;
                customer.TriggerFindFriend();
                HideEventBtn();
                break;
            }
            case PlayerZoneTags.LostFriend:
            {
                var customer = zone.GetComponent<Customer>();
                if (customer == null) break;
                sceneEventCustomer = customer;
                customer.TriggerLost();
                break;
            }
            case PlayerZoneTags.LostItem:
                GameObject.Destroy(zone);
                ShowFoundItemWindow();
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (MainManager.curUIPanel != UIPanel.Main) return;
        var zone = other.gameObject;
        switch (zone.tag)
        {
            case PlayerZoneTags.Facility:
                CommonUnit.GetFacility(zone)?.ExitUnlockRing();
                break;
            case PlayerZoneTags.Area:
                zone.GetComponentInParent<Area>()?.ExitUnlockRing();
                break;
            case PlayerZoneTags.Water:
                isWater = false;
                UpdateSpeed();
                break;
        }
    }
}
