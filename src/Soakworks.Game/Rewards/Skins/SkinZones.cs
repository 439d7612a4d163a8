using Soakworks.Game.Characters.Player;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Skins;

/// <summary>The skin shop's floor zone: stopping on it opens the shop.</summary>
public sealed class SkinZones : IPlayerZoneSet
{
    public void Register(PlayerZones zones) =>
        zones.OnEnter(PlayerZoneTags.SkinArea, static (_, _, idle) =>
        {
            if (idle && MainManager.IsMainScreen) Skin.Instance?.ShowSkinPanel();
        });
}
