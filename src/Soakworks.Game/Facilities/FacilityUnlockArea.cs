using Soakworks.Engine.Core;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// A floor zone that pays into a facility's price ("+$" and what is still due). Its payment steps like an
/// area's and opens the facility when the price is paid.
/// </summary>
public sealed class FacilityUnlockArea : Component
{
    public Facility? facility;
    public Text? needMoneyText;

    /// <summary>The 0.1 s step timer of a payment in progress.</summary>
    public CallHandle pushMoneyTween;

    protected override void OnStart()
    {
        if (facility != null) UpdateNeedMoneyText(facility.facilityData.needMoney);
    }

    /// <summary>The player stepped in: start paying.</summary>
    public void Enter() => StartUnlock();

    public void StartUnlock()
    {
        var wallet = AssetManager.Instance;
        if (wallet == null || facility == null || facility.facilityData.facilityState != AreaState.Lock) return;
        pushMoneyTween.Cancel();
        UnlockPayment.Begin(wallet, CharacterState.UnlockFacility, facility.facilityData.needMoney);
        PushMoney();
    }

    /// <summary>One step of the payment into the facility's remaining price.</summary>
    public void PushMoney()
    {
        var wallet = AssetManager.Instance;
        if (wallet == null || facility == null) return;
        int need = facility.facilityData.needMoney;
        var result = UnlockPayment.Step(ref need, wallet.showMoneyCount, wallet.perPushCount, out int pay, out bool shortBranch);
        facility.facilityData.needMoney = need;
        var player = PlayerController.Instance;
        if (!shortBranch) FacilityShell.PlayPushMoneySound();
        wallet.PushMoney(pay);
        UpdateNeedMoneyText(need);
        facility.UpdateNeedMoneyText();

        if (result == PaymentStep.Paid)
        {
            facility.Unlock();
            if (player != null)
            {
                player.SetPushMoneyEffectEnable(false);
                player.characterState = CharacterState.Idle;
            }
            if (shortBranch) FacilityShell.PlayPushMoneySound();
            wallet.SavePushMoney();
        }
        else if (shortBranch)
        {
            player?.SetPushMoneyEffectEnable(false);
            FacilityShell.PlayPushMoneySound();
            // The wallet and the facility's remaining price are saved together.
            wallet.SavePushMoney();
            facility.SaveFacilityData();
        }
        else
        {
            pushMoneyTween = world.Scheduler.Add(this, UnlockPayment.StepInterval, s_pushMoney, this);
        }
    }

    private static readonly Action<FacilityUnlockArea> s_pushMoney = static z => z.PushMoney();

    /// <summary>Stops a payment in progress: what was paid is committed and the facility saved.</summary>
    public void StopUnlock()
    {
        pushMoneyTween.Cancel();
        UnlockPayment.Stop(facility);
    }

    public void UpdateNeedMoneyText(int count)
    {
        if (needMoneyText != null && !needMoneyText.destroyed) needMoneyText.text = "+$" + CommonUnit.IntegerFormat(count);
    }
}
