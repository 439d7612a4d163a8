using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>What one step of an unlock payment did.</summary>
internal enum PaymentStep
{
    /// <summary>A full step was paid and the price is not yet covered: the next step follows in 0.1 s.</summary>
    Continue,
    /// <summary>The balance was below the step: what was left was paid and the payment ends with the price partly paid.</summary>
    EndedShort,
    /// <summary>The price is covered.</summary>
    Paid,
}

/// <summary>
/// The step rule shared by facilities, areas and facility unlock zones: about a fifth of the price per step,
/// at least 1, and whatever is left of the balance when it is below a step.
/// </summary>
internal static class UnlockPayment
{
    /// <summary>Seconds of scaled game time between two steps.</summary>
    public const float StepInterval = 0.1f;

    /// <summary>The amount per step for a payment that starts with <paramref name="needMoney"/> still due.</summary>
    public static int StepSize(int needMoney) => Math.Max(1, needMoney / 5);

    /// <summary>
    /// A saved price still due brought into range: one below zero, above the price, or nothing due on something
    /// still locked comes from a damaged record and is read as the full price, so a damaged record never opens
    /// anything for free.
    /// </summary>
    public static int ClampDue(int needMoney, int unlockPrice, bool locked)
    {
        int price = Math.Max(0, unlockPrice);
        return needMoney < 0 || needMoney > price || (locked && needMoney == 0) ? price : needMoney;
    }

    /// <summary>
    /// One step with displayed balance <paramref name="balance"/> and step size <paramref name="step"/>: lowers
    /// <paramref name="needMoney"/> by the amount paid (never below what is due, never a negative amount).
    /// <paramref name="shortBranch"/> tells the balance was below the step.
    /// </summary>
    public static PaymentStep Step(ref int needMoney, int balance, int step, out int pay, out bool shortBranch)
    {
        shortBranch = balance < step;
        pay = Math.Max(0, Math.Min(needMoney, shortBranch ? balance : step));
        needMoney -= pay;
        if (needMoney <= 0) return PaymentStep.Paid;
        return shortBranch ? PaymentStep.EndedShort : PaymentStep.Continue;
    }

    /// <summary>Starts a payment of <paramref name="needMoney"/>: the player pays (<paramref name="playerState"/>,
    /// the money effect on) and the step size is set. The caller runs the first step at once.</summary>
    public static void Begin(AssetManager wallet, CharacterState playerState, int needMoney)
    {
        var player = PlayerController.Instance;
        if (player != null)
        {
            player.characterState = playerState;
            player.SetPushMoneyEffectEnable(true);
        }
        wallet.perPushCount = StepSize(needMoney);
    }

    /// <summary>The player stopped again on a ring whose payment is still stepping: it pays on, as at the start.</summary>
    public static void Rejoin(CharacterState playerState)
    {
        var player = PlayerController.Instance;
        if (player == null) return;
        player.characterState = playerState;
        player.SetPushMoneyEffectEnable(true);
    }

    /// <summary>
    /// One step of a facility's or an area's payment. Returns true when the next step is due after
    /// <see cref="StepInterval"/>. A payment that ends short commits the wallet and saves the remaining price in
    /// the same call, so a reload shows what is left to pay.
    /// </summary>
    public static bool Push(IUnlockPayee payee)
    {
        var wallet = AssetManager.Instance;
        if (wallet == null) return false;
        int need = payee.needMoney;
        var result = Step(ref need, wallet.showMoneyCount, wallet.perPushCount, out int pay, out bool shortBranch);
        payee.needMoney = need;
        var player = PlayerController.Instance;
        if (shortBranch)
        {
            wallet.PushMoney(pay);
            payee.UpdateNeedMoneyText();
            EndPlayerPayment(player);
            FacilityShell.PlayPushMoneySound();
            if (result == PaymentStep.Paid)
            {
                payee.Unlock();
                wallet.SavePushMoney();
            }
            else
            {
                wallet.SavePushMoney();
                payee.SavePaymentRecord();
            }
            return false;
        }

        FacilityShell.PlayPushMoneySound();
        wallet.PushMoney(pay);
        payee.UpdateNeedMoneyText();
        if (result != PaymentStep.Paid) return true;
        payee.Unlock();
        EndPlayerPayment(player);
        wallet.SavePushMoney();
        return false;
    }

    /// <summary>Stops a payment in progress (its timer already cancelled): the money effect goes off, what was
    /// paid is committed and the remaining price saved.</summary>
    public static void Stop(IUnlockPayee? payee)
    {
        PlayerController.Instance?.SetPushMoneyEffectEnable(false);
        AssetManager.Instance?.SavePushMoney();
        payee?.SavePaymentRecord();
    }

    private static void EndPlayerPayment(PlayerController? player)
    {
        if (player == null) return;
        player.SetPushMoneyEffectEnable(false);
        player.characterState = CharacterState.Idle;
    }
}
