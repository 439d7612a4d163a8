/*
 * Keeps a static reference to the current player, set on creation and cleared on destruction.
 */
using Soakworks.Engine.Core;

namespace Soakworks.Game.Characters;

// placeholder: the characters engineer replaces this
public class PlayerController : Character
{
    public static PlayerController? Instance { get; private set; }

    public float moveSpeed = 5f;
    public float collectDur;
    public Transform? moneyObjPoint;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        // An older player destroyed after a newer one registered must leave the newer reference in
        // place.
        if (Instance == this) Instance = null;
    }

    public void SetPushMoneyEffectEnable(bool isEnable)
    {
    }

    internal static void ResetStatics() => Instance = null;
}
