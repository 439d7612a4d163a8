using Soakworks.Engine.Core;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters;

// placeholder: the characters engineer replaces this
public class Character : Component
{
    public CharacterType characterType;
    public CharacterState characterState;
    public int maxItemCount;
    public int characterNum;
    public Transform[] handPoints = [];
    public List<GameObject> handItemList = new();

    public virtual void UpdateCarryState()
    {
    }
}
