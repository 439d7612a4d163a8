using Soakworks.Game.Characters.Player;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Props;

/// <summary>A prop's floor zone: stopping on it opens its panel; walking on closes it and restarts its clock.</summary>
public sealed class PropZones : IPlayerZoneSet
{
    public void Register(PlayerZones zones)
    {
        zones.OnEnter(PlayerZoneTags.Prop, static (p, zone, idle) =>
        {
            if (!idle || !MainManager.IsMainScreen) return;
            var prop = zone.GetComponent<Prop>() ?? zone.GetComponentInParent<Prop>();
            if (prop == null || prop.isLeaving) return;
            p.characterState = CharacterState.Prop;
            prop.Enter();
        });
        zones.OnStop(CharacterState.Prop, static _ =>
        {
            var m = PropManager.Instance;
            if (m == null) return;
            m.HidePropPanel();
            m.curSelectProp?.Exit();
        });
    }
}
