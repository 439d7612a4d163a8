using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Services;

/// <summary>A hint placed in the scene ("drag to move"): it goes away as soon as the player walks.</summary>
public sealed class MoveTip : Component
{
    protected override void OnUpdate()
    {
        var player = PlayerController.Instance;
        if (player != null && player.characterState == CharacterState.Move) GameObject.Destroy(gameObject);
    }
}
