using Soakworks.Engine.Core;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Cars;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Maps;
using Soakworks.Game.Pooling;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;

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
