/*
 * Checks how the investor's offer is priced and when it comes and goes. The second test is a
 * single timeline, so its steps depend on their order: the waits run from the start and then from
 * the acceptance.
 */
using Soakworks.Game.Economy;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Rewards;

public sealed class InvestorTests
{
    [Fact]
    public void TheOffer_IsTheRateTimesTheActiveFacilitiesUsePrices()
    {
        using var rig = new RewardsRig();
        var inv = rig.investor;
        // A fixed rate makes the sums known: 1.25 * (40 + 60) = 125, then 50 for BathA alone and
        // 75 for BathB alone.
        inv.investorRate = 1.25f;
        var a = rig.facilities.Facility("BathA");
        var b = rig.facilities.Facility("BathB");
        Assert.Equal(125, inv.CalculateInvestor());                 // 40 + 60
        b.gameObject.SetActive(false);
        Assert.Equal(50, inv.CalculateInvestor());
        a.gameObject.SetActive(false);
        Assert.Equal(0, inv.CalculateInvestor());
        b.gameObject.SetActive(true);
        Assert.Equal(75, inv.CalculateInvestor());
    }

    [Fact]
    public void TheButton_Comes60To90sAfterTheStart_AndAnAcceptedOfferPaysAndSendsItAway()
    {
        using var rig = new RewardsRig();
        rig.StartMeta();
        var inv = rig.investor;
        // Stops just short of 60 s; the next step reaches 90.5 s, past the latest arrival.
        rig.test.Step(59.5);
        Assert.False(inv.isOffered);
        rig.test.Step(31);
        Assert.True(inv.isOffered);
        Assert.InRange(inv.investorRate, 1f, 1.5f);

        inv.InvestorBtnOnclick();
        Assert.Equal(UIPanel.Investor, MainManager.curUIPanel);
        int offer = inv.investorCount;
        Assert.Equal((int)MathF.Floor(inv.investorRate * 100), offer);
        Assert.Equal("x" + CommonUnit.IntegerFormat(offer), inv.rewardText!.text);
        // Closing is no refusal: the button stays and the same amount is paid later.
        inv.CloseBtnOnclick();
        Assert.True(inv.isOffered);
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);

        inv.InvestorBtnOnclick();
        inv.AcceptOnclick();                                    // advertisements off: granted at once
        Assert.Equal(offer, AssetManager.Instance!.moneyCount);
        Assert.False(inv.isOffered);
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        // With the offer gone, a second acceptance pays nothing.
        inv.AcceptOnclick();
        Assert.Equal(offer, AssetManager.Instance.moneyCount);
        rig.test.Step(59.5);
        Assert.False(inv.isOffered);
        rig.test.Step(31);
        Assert.True(inv.isOffered);
    }
}
