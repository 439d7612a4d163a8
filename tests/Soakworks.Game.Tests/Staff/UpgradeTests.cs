/*
 * Covers staff upgrades bought at the desk: full price, half price through a rewarded ad, maximum
 * levels, the camera shot after a purchase, and the desk's scrolling sign. A typical test saves a
 * balance, loads StaffRig, opens the upgrade panel, presses a row's button and reads level, money
 * and current panel. A purchase can replace the panel with a shot, so several tests step time and
 * open it again before going on. In the ad test a scripted network sends the load, reward and
 * close events.
 */
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;

namespace Soakworks.Game.Tests.Staff;

public sealed class UpgradeTests
{
    /// <summary>
    /// Integer halves: 75 gives 37, not 37.5 or 38, and a price of 1 becomes free.
    /// </summary>
    [Theory]
    [InlineData(75, 37)]
    [InlineData(60, 30)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void TheHalfPriceIsTruncated(int price, int half) => Assert.Equal(half, StaffManager.DiscountOf(price));

    // Each row goes up one step per press, each step costing the price at index level − 1, until its maximum:
    // then both buttons give way to the full mark and a press changes nothing.
    [Theory]
    [InlineData(StaffUpgradeType.PlayerSpeed, 12)]
    [InlineData(StaffUpgradeType.PlayerCarry, 25)]
    [InlineData(StaffUpgradeType.PlayerCollect, 5)]
    [InlineData(StaffUpgradeType.WaiterSpeed, 5)]
    [InlineData(StaffUpgradeType.WaiterCarry, 10)]
    [InlineData(StaffUpgradeType.WaiterCollect, 5)]
    public void EveryRowClimbsToItsMaximum(StaffUpgradeType type, int max)
    {
        using var rig = new StaffRig();
        rig.SaveBalance(100_000);
        rig.Load();
        // Found by type and not by position, so the test does not depend on the order of the rows.
        var grid = Array.Find(rig.staff.staffUpgradeGrids, g => g.upgradeType == type)!;
        Assert.Equal(max, rig.characters.StaffMaxLevel(type));
        Assert.Equal(max, grid.levelSlider!.maxValue);
        long spent = 0;
        // Starts at level 1 and presses max - 1 times: a maximum of 5 takes four presses, at
        // levels 1 to 4.
        for (int level = 1; level < max; level++)
        {
            rig.staff.ShowStaffUpgradePanel();
            Assert.Equal(level, grid.level);
            Assert.True(grid.upgradeBtn!.gameObject.activeSelf);
            // Read before the press, because the price belongs to the current level and the press
            // raises that level.
            int price = rig.characters.StaffUpgradePrice(type);
            Assert.Equal("$" + CommonUnit.IntegerFormat(price), grid.upgradePriceText!.text);
            int before = rig.wallet.showMoneyCount;
            grid.UpgradeBtnOnclick();
            Assert.Equal(before - price, rig.wallet.showMoneyCount);
            spent += price;
            Assert.Equal(level + 1, rig.characters.StaffLevel(type));
            // Long enough for a player's shot to end and the panel to come back by itself; it is
            // then closed so that the next round opens it afresh. Waiter rows have no shot here,
            // since nobody is hired.
            rig.test.Step(2.0);
            rig.staff.StaffCloseBtnOnclick();
        }
        rig.staff.ShowStaffUpgradePanel();
        Assert.Equal(max, grid.level);
        Assert.False(grid.upgradeBtn!.gameObject.activeSelf);
        Assert.False(grid.discountBtn!.gameObject.activeSelf);
        Assert.True(grid.fullImg!.activeSelf);
        Assert.Equal(max.ToString(System.Globalization.CultureInfo.InvariantCulture), grid.levelText!.text);
        int left = rig.wallet.showMoneyCount;
        // A direct call goes past the hidden button, so this shows that the handler itself refuses
        // at the maximum: level, money and event count stay as they were.
        grid.UpgradeBtnOnclick();
        Assert.Equal(max, rig.characters.StaffLevel(type));
        Assert.Equal(left, rig.wallet.showMoneyCount);
        Assert.Equal(100_000 - spent, left);
        Assert.Equal(max - 1, rig.upgradeEvents.Count);
        // Relies on the enum order, with the player's types up to PlayerCollect and the waiters'
        // after it; each group has its own save record.
        string saved = SceneData.GetString(type <= StaffUpgradeType.PlayerCollect ? SaveKeys.Map.Player : SaveKeys.Map.Waiter);
        Assert.Contains(max.ToString(System.Globalization.CultureInfo.InvariantCulture), saved, StringComparison.Ordinal);
    }

    // An equal balance is enough for an upgrade (unlike a hire); one less is refused with a tip.
    [Theory]
    [InlineData(60, true)]
    [InlineData(59, false)]
    public void AnUpgradeNeedsTheWholePrice(int balance, bool upgrades)
    {
        using var rig = new StaffRig();
        rig.SaveBalance(balance);
        rig.Load();
        rig.staff.ShowStaffUpgradePanel();
        // Row 0 is the player's speed, whose first step costs 60. A refused press leaves the
        // upgrade panel open, while a paid one moves on to the shot.
        rig.staff.staffUpgradeGrids[0].UpgradeBtnOnclick();
        Assert.Equal(upgrades ? 2 : 1, rig.characters.playerData.speedLevel);
        Assert.Equal(upgrades ? 0 : balance, rig.wallet.showMoneyCount);
        Assert.Equal(upgrades ? [] : new[] { "StrTipNoEnoughMoney" }, rig.Tips());
        Assert.Equal(upgrades ? UIPanel.Focus : UIPanel.StaffUpgrade, MainManager.curUIPanel);
    }

    [Fact]
    public void APlayerUpgradeShowsThePlayer_ThenThePanelOpensAgain()
    {
        using var rig = new StaffRig();
        rig.SaveBalance(1_000);
        rig.Load();
        float speed = rig.player.moveSpeed;
        rig.staff.ShowStaffUpgradePanel();
        rig.staff.staffUpgradeGrids[0].UpgradeBtnOnclick();
        Assert.True(rig.player.moveSpeed > speed);
        Assert.Same(rig.player.transform, rig.staff.staffCamera!.follow);
        Assert.True(rig.staff.staffCamera.gameObject.activeSelf);
        Assert.True(rig.player.upgradeEffect!.activeSelf);
        // Lands in the short gap after the shot, when the main screen is back but the panel is
        // not. It opens at some point in the following 0.3 s.
        rig.test.Step(1.6);
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        Assert.False(rig.staff.staffCamera.gameObject.activeSelf);
        Assert.False(rig.player.upgradeEffect.activeSelf);
        rig.test.Step(0.3);
        Assert.Equal(UIPanel.StaffUpgrade, MainManager.curUIPanel);
    }

    // With no waiter hired a waiter upgrade has no shot and the panel stays closed; every waiter, hired or not,
    // takes the new values at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWaiterUpgradeReachesEveryWaiter_AndShowsWaiterZeroOnlyWhenHired(bool hireFirst)
    {
        using var rig = new StaffRig();
        rig.SaveBalance(10_000);
        rig.Load();
        if (hireFirst)
        {
            rig.staff.HireWaiter(0);
            // Lets the hire's own shot finish first, so that the Focus checks below can only see
            // the upgrade's shot.
            rig.test.Step(1.6);
        }
        rig.staff.ShowStaffUpgradePanel();
        rig.staff.WaiterBtnOnclick();
        Assert.False(rig.staff.playerUpgradePanel!.activeSelf);
        var carry = Array.Find(rig.staff.staffUpgradeGrids, g => g.upgradeType == StaffUpgradeType.WaiterCarry)!;
        var speed = Array.Find(rig.staff.staffUpgradeGrids, g => g.upgradeType == StaffUpgradeType.WaiterSpeed)!;
        carry.UpgradeBtnOnclick();
        Assert.Equal(hireFirst ? UIPanel.Focus : UIPanel.Main, MainManager.curUIPanel);
        Assert.Equal(hireFirst, rig.staff.staffCamera!.gameObject.activeSelf);
        rig.test.Step(2);
        Assert.Equal(hireFirst ? UIPanel.StaffUpgrade : UIPanel.Main, MainManager.curUIPanel);
        // The panel came back by itself only if there was a shot; closing it makes both cases go
        // on from the main screen.
        if (hireFirst) rig.staff.StaffCloseBtnOnclick();
        rig.staff.ShowStaffUpgradePanel();
        speed.UpgradeBtnOnclick();
        // Read straight after the second press with no time stepped. One carry step raises the
        // limit from 3 to 4 items, and each waiter needs at least as many hand points to hold
        // them.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(4, rig.Waiter(i).maxItemCount);
            Assert.Equal(3.9f, rig.Waiter(i).pathFollower!.maxSpeed, 3);
            Assert.True(rig.Waiter(i).handPoints.Length >= 4);
        }
    }

    // The half price is paid only with the ad's reward, once per earned ad, for the row the ad was watched for
    // (not the row pressed last); an ad closed early gives and takes nothing; the buttons wait while none is loaded.
    [Fact]
    public void TheHalfPriceStepComesWithItsAdsRewardOnce()
    {
        const Soakworks.Game.Ads.AdFormat R = Soakworks.Game.Ads.AdFormat.Rewarded;
        var net = new Soakworks.Game.Tests.Ads.ScriptedAdNetwork();
        using var rig = new StaffRig(ads: net);
        rig.SaveBalance(1_000);
        rig.Load();
        // Time for a load request to reach the network, so that LastLoad below has an id to
        // answer. Until that answer comes the button is off and the wait image shows.
        rig.test.Step(0.3);
        rig.staff.ShowStaffUpgradePanel();
        var speed = rig.staff.staffUpgradeGrids[0];
        var carry = rig.staff.staffUpgradeGrids[1];
        Assert.False(carry.discountBtn!.interactable);
        Assert.True(carry.discountWaitImg!.activeSelf);
        net.Send(Soakworks.Game.Ads.AdEventKind.Loaded, R, net.LastLoad(R));
        rig.test.Frames(1);
        Assert.True(carry.discountBtn.interactable);
        Assert.False(carry.discountWaitImg.activeSelf);
        Assert.Equal("$25", carry.discountPriceText!.text);

        carry.DiscountBtnOnclick();
        // Single also proves that the press asked for exactly one ad; the id ties the later events
        // to this showing.
        long id = net.shows.Single().id;
        Assert.Equal(1_000, rig.wallet.showMoneyCount); // nothing paid before the reward
        // Another row is chosen while the ad runs; the grant still belongs to the capacity row.
        speed.UpgradeBtnOnclick();
        Assert.Equal(2, rig.characters.playerData.speedLevel);
        // Lets the speed row's shot run out before the reward arrives.
        rig.test.Step(2);
        net.Send(Soakworks.Game.Ads.AdEventKind.Earned, R, id);
        net.Send(Soakworks.Game.Ads.AdEventKind.Closed, R, id);
        // A repeated close for the same showing must not pay out again: the level stays at 2 and
        // the money at 1,000 - 60 - 25 = 915.
        net.Send(Soakworks.Game.Ads.AdEventKind.Closed, R, id);
        rig.test.Step(0.3);
        Assert.Equal(2, rig.characters.playerData.carryLevel);
        Assert.Equal(2, rig.characters.playerData.speedLevel);
        Assert.Equal(1_000 - 60 - 25, rig.wallet.showMoneyCount);

        // A copy of that grant (the same selection) finds its row past the level it was for: nothing.
        var grant = new RewardGranted(RewardADType.DiscountUpgrade, Soakworks.Game.Staff.StaffAds.Pack(StaffUpgradeType.PlayerCarry, 1, 25));
        rig.world.Events.Raise(grant);
        Assert.Equal(2, rig.characters.playerData.carryLevel);
        Assert.Equal(1_000 - 60 - 25, rig.wallet.showMoneyCount);

        // Closed early: no step, no payment.
        rig.test.Step(2);
        // The used ad is gone, so this answers the newer load request that makes a second showing
        // possible.
        net.Send(Soakworks.Game.Ads.AdEventKind.Loaded, R, net.LastLoad(R));
        rig.test.Frames(1);
        rig.staff.StaffCloseBtnOnclick();
        rig.staff.ShowStaffUpgradePanel();
        carry.DiscountBtnOnclick();
        long second = net.shows.Last().id;
        Assert.NotEqual(id, second);
        // Closed with no Earned event before it, which is what marks an ad left early.
        net.Send(Soakworks.Game.Ads.AdEventKind.Closed, R, second);
        rig.test.Step(0.3);
        Assert.Equal(2, rig.characters.playerData.carryLevel);
        Assert.Equal(1_000 - 60 - 25, rig.wallet.showMoneyCount);
    }

    [Fact]
    public void WithAdsOff_TheHalfPriceStepIsGrantedAtOnce()
    {
        using var rig = new StaffRig();
        rig.SaveBalance(1_000);
        rig.Load();
        rig.staff.ShowStaffUpgradePanel();
        Assert.True(rig.staff.staffUpgradeGrids[1].discountBtn!.interactable);
        // No network was given to the rig, so the press pays 25 and raises the level in the same
        // call, with no frame between.
        rig.staff.staffUpgradeGrids[1].DiscountBtnOnclick();
        Assert.Equal(2, rig.characters.playerData.carryLevel);
        Assert.Equal(1_000 - 25, rig.wallet.showMoneyCount);
    }

    [Fact]
    public void TheHalfPriceButtonRefusesABalanceBelowIt()
    {
        using var rig = new StaffRig();
        // One below the half price of 25, so the money check has to refuse the press.
        rig.SaveBalance(24);
        rig.Load();
        rig.staff.ShowStaffUpgradePanel();
        rig.staff.staffUpgradeGrids[1].DiscountBtnOnclick();
        Assert.Equal(1, rig.characters.playerData.carryLevel);
        Assert.Equal(24, rig.wallet.showMoneyCount);
        Assert.Equal(["StrTipNoEnoughMoney"], rig.Tips());
    }

    [Fact]
    public void TheStaffDeskSignScrollsDownAndWraps()
    {
        using var rig = new StaffRig();
        rig.Load();
        var desk = rig.world.FindObjectsOfType<StaffDesk>()[0];
        // Reads the positions afresh at each call, in the fixed order of the texts, so a check
        // shows where each text has gone.
        float[] Ys() => desk.carouselTexts.Select(t => t.localPosition.Y).ToArray();
        Assert.Equal([0f, 60f, 120f], Ys());
        // One scroll takes each text down by 60: 60 becomes 0, 120 becomes 60, and the one at 0
        // wraps round to 120. The later check finds them one more place along.
        rig.test.Step(2.1);
        Assert.Equal([120f, 0f, 60f], Ys());
        rig.test.Step(5);
        Assert.Equal([60f, 120f, 0f], Ys());
    }
}
