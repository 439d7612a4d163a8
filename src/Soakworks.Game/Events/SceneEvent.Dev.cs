using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Events;

// Debug aids (only with the host's --dev): keys 1 to 5 start an event of that kind at once (FindItem,
// FindCustomer, BarSoberUp, ShowerRoomRepair, PrivateCinemaRepair), replacing an armed one no customer has
// reached; T puts the player on the spot the running event waits for (its circle, the item, the lost friend).
public sealed partial class SceneEvent
{
    private bool devAids => world.Services.TryGet<DevOptions>() is { enabled: true };

    private void DevKeys(InputState input)
    {
        if (isDialog || !devAids) return;
        for (int k = 0; k < 5; k++)
        {
            if (!input.GetKeyDown(Key.Alpha1 + k)) continue;
            if (isEventExist) return;
            isEventGenerated = false;
            _recycle.Cancel();
            ForceEvent((SceneEventType)k);
            return;
        }
        if (input.GetKeyDown(Key.T) && PlayerController.Instance is { } player && DevSpot() is { } spot)
        {
            player.transform.position = spot.position with { Y = 0f };
            player.ReenterZones();
        }
    }

    private Transform? DevSpot()
    {
        if (!isEventExist) return null;
        if (curEventType == SceneEventType.FindItem && dialogStepNum == 3) return lostItem?.transform;
        if (curEventType == SceneEventType.FindCustomer && dialogStepNum == 3) return lostCustomer?.transform;
        return EventCustomer(curEventType)?.sceneEventCircle is { } circle && circle.activeInHierarchy ? circle.transform : null;
    }
}
