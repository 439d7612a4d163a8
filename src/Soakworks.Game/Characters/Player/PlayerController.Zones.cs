using Soakworks.Engine.Physics;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Player;

// The floor zones: the zone table picks the owner's operation by tag. Nothing reacts while a panel is open.
public sealed partial class PlayerController
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (MainManager.curUIPanel != UIPanel.Main) return;
        PlayerZones.Of(world).Enter(this, other.gameObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (MainManager.curUIPanel != UIPanel.Main) return;
        PlayerZones.Of(world).Exit(this, other.gameObject);
    }
}
