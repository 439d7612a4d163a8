/*
 * Takes the capsule machine through draw, claim, redraw and close. The usual path is Focused to
 * open the panel, StartBtnOnclick to pay 200 and draw, Finish to wait for the draw to end, then
 * AcquireBtnOnclick to take the prize. Prizes are random, so tests of a payout overwrite the
 * reward fields between Finish and the claim. GashaponDrawn tells paid draws from free redraws.
 */
using Soakworks.Game.Economy;
using Soakworks.Game.Rewards.Gashapon;
using Soakworks.Game.Rewards.Skins;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Rewards;

public sealed class GashaponTests
{
    /// <summary>
    /// The panel does not count as open until the machine has had 0.4 s to take focus. The
    /// assertion makes a failed opening show up here and not in a later step.
    /// </summary>
    private static void Focused(RewardsRig rig)
    {
        rig.StartMeta();
        rig.machine.Focus();
        rig.test.Step(0.4);
        Assert.Equal(UIPanel.Gashapon, MainManager.curUIPanel);
    }

    private static void Finish(RewardsRig rig) => rig.test.StepUntil(() => !rig.machine.isDrawing, 10);

    [Fact]
    public void APaidDraw_CostsThePrice_CountsOnce_AndTheMoneyPrizeIsPaidOnceWhenClaimed()
    {
        using var rig = new RewardsRig(money: 1000);
        var draws = new List<bool>();
        using var sub = rig.world.Events.On<GashaponDrawn>(e => draws.Add(e.paid));
        Focused(rig);
        rig.machine.StartBtnOnclick();
        Assert.Equal(800, AssetManager.Instance!.moneyCount);
        Assert.Equal([true], draws);
        rig.machine.StartBtnOnclick();             // a second press during the draw does nothing
        Assert.Equal(800, AssetManager.Instance.moneyCount);
        Finish(rig);
        // Replaces the random prize with a known one: 800 + 345 = 1145. The second claim adds
        // nothing because the first has cleared hasPrize.
        rig.machine.rewardType = RewardType.Money;
        rig.machine.rewardMoneyCount = 345;
        rig.machine.AcquireBtnOnclick();
        rig.machine.AcquireBtnOnclick();
        Assert.Equal(1145, AssetManager.Instance.moneyCount);
        Assert.False(rig.machine.hasPrize);
    }

    [Fact]
    public void ARedraw_CostsNothing_CountsNoPaidDraw_AndReplacesThePrize()
    {
        // The balance covers exactly one draw, so the redraw has to go through with no money left.
        using var rig = new RewardsRig(money: 200);
        var draws = new List<bool>();
        using var sub = rig.world.Events.On<GashaponDrawn>(e => draws.Add(e.paid));
        Focused(rig);
        rig.machine.StartBtnOnclick();
        Finish(rig);
        // Kept for comparison: the redraw picks its new capsule at the press, so the colour
        // already differs before the second draw has finished.
        var colour = rig.machine.playerGashaponColor;
        rig.machine.RedrawBtnOnclick();            // advertisements off: granted at once
        Assert.True(rig.machine.isRedraw);
        Assert.Equal(0, AssetManager.Instance!.moneyCount);
        Assert.Equal([true, false], draws);
        Assert.NotEqual(colour, rig.machine.playerGashaponColor);
        Finish(rig);
        // A finished redraw shows its own panel in place of the one for a first draw.
        Assert.True(rig.machine.redrawPanel!.activeSelf);
        Assert.False(rig.machine.firstPanel!.activeSelf);
    }

    [Fact]
    public void AStaleRedrawGrant_AfterTheClaim_DrawsNothing()
    {
        using var rig = new RewardsRig(money: 200);
        Focused(rig);
        rig.machine.StartBtnOnclick();
        Finish(rig);
        // The grant carries the number of the draw it was asked for. Once that prize is claimed,
        // even the matching number must not start another draw.
        int asked = rig.machine.drawCount;
        rig.machine.AcquireBtnOnclick();
        rig.world.Events.Raise(new RewardGranted(RewardADType.GashaponRedraw, asked));
        Assert.False(rig.machine.hasPrize);
        Assert.False(rig.machine.isDrawing);
    }

    [Fact]
    public void AnOwnedSkinPrize_PaysItsPrice_ANewOneIsUnlocked()
    {
        // Enough for two draws. The first leaves 200 and unlocks the skin with no money paid; the
        // second brings the balance to 0, and the skin, now owned, pays 1500 instead.
        using var rig = new RewardsRig(money: 400);
        Focused(rig);
        rig.machine.StartBtnOnclick();
        Finish(rig);
        rig.machine.rewardType = RewardType.Skin;
        rig.machine.rewardSkinID = SkinID.Demon;
        rig.machine.AcquireBtnOnclick();
        Assert.True(Skin.IsSkinUnlock(SkinID.Demon));
        Assert.Equal(200, AssetManager.Instance!.moneyCount);

        rig.machine.StartBtnOnclick();
        Finish(rig);
        rig.machine.rewardType = RewardType.Skin;
        rig.machine.rewardSkinID = SkinID.Demon;
        rig.machine.AcquireBtnOnclick();
        Assert.Equal(1500, AssetManager.Instance.moneyCount);
    }

    [Fact]
    public void TooLittleMoney_DrawsNothing()
    {
        // One short of the price of 200.
        using var rig = new RewardsRig(money: 199);
        int draws = 0;
        using var sub = rig.world.Events.On<GashaponDrawn>(_ => draws++);
        Focused(rig);
        rig.machine.StartBtnOnclick();
        Assert.Equal(199, AssetManager.Instance!.moneyCount);
        Assert.False(rig.machine.hasPrize);
        Assert.Equal(0, draws);
    }

    [Fact]
    public void Prizes_AreMoneyInRange_OrACapsuleSkin_AtTheirOdds()
    {
        using var rig = new RewardsRig(money: 0);
        int skins = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Calls the roll directly, without price, panel or waiting, which makes 4000 prizes
            // affordable on an empty balance.
            rig.machine.Draw();
            if (rig.machine.rewardType == RewardType.Skin)
            {
                skins++;
                Assert.Contains(rig.machine.rewardSkinID, new[] { SkinID.Demon, SkinID.Angel });
            }
            else Assert.InRange(rig.machine.rewardMoneyCount, 100, 799);
        }
        // Accepts a skin share from 3% to 7.25% of the draws, wide enough to allow for chance.
        Assert.InRange(skins, 120, 290);
    }

    [Fact]
    public void AFreshColour_HasOneFullChannel_OneAt150_AndOneBetween()
    {
        using var rig = new RewardsRig();
        for (int i = 0; i < 200; i++)
        {
            var c = rig.machine.randomFreshColor;
            // Sorted, so the checks hold whichever channel is the full one and whichever the
            // lowest.
            var ch = new[] { c.r, c.g, c.b }.Order().ToArray();
            Assert.Equal(150f / 255f, ch[0], 4);
            Assert.Equal(1f, ch[2]);
            Assert.InRange(ch[1], 150f / 255f, 1f);
        }
    }

    [Fact]
    public void ThePanelCannotBeClosed_WhileAPrizeWaits()
    {
        using var rig = new RewardsRig(money: 200);
        Focused(rig);
        rig.machine.StartBtnOnclick();
        Finish(rig);
        // The close is refused while the prize is unclaimed; the same press works after the claim.
        rig.machine.CloseBtnOnclick();
        Assert.Equal(UIPanel.Gashapon, MainManager.curUIPanel);
        rig.machine.AcquireBtnOnclick();
        rig.machine.CloseBtnOnclick();
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
    }
}
