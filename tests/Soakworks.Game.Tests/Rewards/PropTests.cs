/*
 * Follows props from the floor to their effects. A kind leaves propTypePool when its prop spawns
 * and returns when the prop expires or its effect ends, while propList and propPointList track the
 * standing props and the free places. Tests either spawn a prop and let time pass, or start an
 * effect directly by TriggerEffect or a raised grant. Timed effects begin after a short pop-up,
 * then change the player's speed or the world's Boosts until their countdown runs out.
 */
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Rewards.Props;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Rewards;

public sealed class PropTests
{
    /// <summary>
    /// Narrows the pool to one kind so that the random choice is forced. The other kinds stay out
    /// of the pool afterwards, so callers should check it for this kind alone.
    /// </summary>
    private static Prop Spawn(RewardsRig rig, PropType type)
    {
        rig.props.propTypePool.Clear();
        rig.props.propTypePool.Add(type);
        rig.props.GenerateProp();
        rig.test.Frames(1);
        return rig.props.propList.Single(p => p.propType == type);
    }

    [Fact]
    public void NeverAFourthProp_WhileThreeStand()
    {
        using var rig = new RewardsRig();
        rig.StartMeta();
        // Ten calls place three props. Of six kinds three remain in the pool, and of four points
        // one stays free.
        for (int i = 0; i < 10; i++) rig.props.GenerateProp();
        Assert.Equal(3, rig.props.propList.Count);
        Assert.Equal(3, rig.props.propTypePool.Count);
        Assert.Single(rig.props.propPointList);
        Assert.Equal(3, rig.props.propList.Select(p => p.propType).Distinct().Count());

        // Over time the floor never holds more than three either.
        for (int s = 0; s < 400; s++)
        {
            rig.test.Step(1);
            Assert.InRange(rig.props.propList.Count, 0, PropManager.MaxPropsOnFloor);
        }
    }

    [Fact]
    public void APropLeftAlone_ShrinksAwayAfter45s_AndItsKindCanReturn()
    {
        using var rig = new RewardsRig();
        var prop = Spawn(rig, PropType.Safe);
        Assert.DoesNotContain(PropType.Safe, rig.props.propTypePool);
        rig.test.Step(44);
        Assert.False(prop.isLeaving);
        rig.test.Step(1.5);
        // The kind and the point are given back as soon as the prop begins to leave; the object
        // itself is destroyed later, when it has shrunk away.
        Assert.True(prop.isLeaving);
        Assert.Contains(PropType.Safe, rig.props.propTypePool);
        Assert.Empty(rig.props.propList);
        Assert.Equal(4, rig.props.propPointList.Count);
        rig.test.Step(0.5);
        Assert.True(prop.destroyed);
    }

    [Fact]
    public void StandingOnIt_StopsItsClock_AndWalkingOnRestartsIt()
    {
        using var rig = new RewardsRig();
        var prop = Spawn(rig, PropType.RunningShoes);
        rig.test.Step(10);
        prop.Enter();
        Assert.Equal(prop, rig.props.curSelectProp);
        rig.test.Step(120);
        Assert.False(prop.isLeaving);
        prop.Exit();
        // The clock resumes and does not start over: 10 s before standing plus 34 s after is 44,
        // still short of 45, and two more seconds pass it. The 120 s spent on the prop do not
        // count.
        rig.test.Step(34);
        Assert.False(prop.isLeaving);
        rig.test.Step(2);
        Assert.True(prop.isLeaving);
    }

    [Fact]
    public void TheVacuum_PullsEveryStack_ShowsNoBar_AndComesBackAtOnce()
    {
        using var rig = new RewardsRig();
        var started = new List<PropEffectStarted>();
        using var sub = rig.world.Events.On<PropEffectStarted>(started.Add);
        var bath = rig.facilities.Facility("BathA");
        bath.GenerateMoney();
        bath.GenerateMoney();
        var prop = Spawn(rig, PropType.VacuumCleaner);
        prop.Enter();
        rig.props.TriggerBtnOnclick();          // advertisements off: granted at once

        // The stacks leave the bath at once, but their money, 2 * 40 = 80, is checked after 1.5 s,
        // when it has reached the wallet.
        Assert.Equal(0, bath.curMoneyObjCount);
        Assert.Contains(PropType.VacuumCleaner, rig.props.propTypePool);
        Assert.Empty(rig.props.usingPropTypeList);
        Assert.Null(rig.props.propCountdownGrids[(int)PropType.VacuumCleaner]);
        Assert.All(rig.props.propCountdownGrids, g => Assert.True(g == null || !g.gameObject.activeSelf));
        // The vacuum has no lasting effect, so its event carries a duration of 0 and its kind is
        // free again immediately.
        Assert.Equal([new PropEffectStarted(PropType.VacuumCleaner, 0f)], started);
        rig.test.Step(1.5);
        Assert.Equal(80, AssetManager.Instance!.moneyCount);
    }

    [Fact]
    public void RunningShoes_SpeedUpAfterThePopUp_AndSlowDownWhenTheBarRunsOut()
    {
        using var rig = new RewardsRig();
        var player = PlayerController.Instance!;
        float before = player.moveSpeed;
        var ended = new List<PropType>();
        using var sub = rig.world.Events.On<PropEffectEnded>(e => ended.Add(e.type));
        // Spawning takes the kind out of the pool, which lets the later checks show that it stays
        // out during the effect and returns at the end.
        Spawn(rig, PropType.RunningShoes);
        rig.props.TriggerEffect(PropType.RunningShoes);
        // The speed is still unchanged at 1.5 s and raised by 1.9 s, so the change falls between
        // the two, after the pop-up.
        rig.test.Step(1.5);
        Assert.Equal(before, player.moveSpeed);
        rig.test.Step(0.4);
        Assert.Equal(before + 2f, player.moveSpeed);
        var bar = rig.props.propCountdownGrids[(int)PropType.RunningShoes]!;
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(600, bar.time);
        Assert.DoesNotContain(PropType.RunningShoes, rig.props.propTypePool);

        // Brings the total to 599.9 s with the effect still on; two more seconds carry it past the
        // end of the 600 s bar, and the speed must return to its exact old value.
        rig.test.Step(598);
        Assert.Equal(before + 2f, player.moveSpeed);
        rig.test.Step(2);
        Assert.Equal(before, player.moveSpeed);
        Assert.Equal([PropType.RunningShoes], ended);
        Assert.Contains(PropType.RunningShoes, rig.props.propTypePool);
    }

    [Fact]
    public void TheSafe_DoublesTheStacks_AndTheyStayAfterItEnds()
    {
        using var rig = new RewardsRig();
        var bath = rig.facilities.Facility("BathA");
        rig.props.TriggerEffect(PropType.Safe);
        rig.test.Step(2);
        Assert.True(Boosts.Of(rig.world).doubleMoneySlots);
        // Eight calls are enough to fill the bath to its doubled limit.
        for (int i = 0; i < 8; i++) bath.GenerateMoney();
        Assert.Equal(2 * bath.baseMoneyObjCount, bath.curMoneyObjCount);

        rig.test.Step(300);
        Assert.False(Boosts.Of(rig.world).doubleMoneySlots);
        Assert.Equal(2 * bath.baseMoneyObjCount, bath.curMoneyObjCount);
        // The bath now holds more than its normal limit: the extra stacks are kept, but no new one
        // is added.
        bath.GenerateMoney();
        Assert.Equal(2 * bath.baseMoneyObjCount, bath.curMoneyObjCount);
    }

    [Theory]
    [InlineData(PropType.FourleafClover)]
    [InlineData(PropType.DiscountCoupon)]
    [InlineData(PropType.CannedSpinach)]
    public void EachTimedProp_SetsItsBoostForItsTime(PropType type)
    {
        using var rig = new RewardsRig();
        var boosts = Boosts.Of(rig.world);
        rig.props.TriggerEffect(type);
        // Two seconds take the test past the pop-up, after which the boost must be set.
        rig.test.Step(2);
        // The last arm stands for CannedSpinach, so a kind added to the cases needs an arm of its
        // own.
        bool on = type switch
        {
            PropType.FourleafClover => boosts.extraMoneyStack,
            PropType.DiscountCoupon => boosts.customerSpeed == 6f,
            _ => boosts.playerCarryBonus == 5,
        };
        Assert.True(on);
        // The full countdown runs on top of the two seconds already spent, so the effect is over.
        // The three boosts are then checked together, whichever kind was tested.
        rig.test.Step(PropManager.propCountdownTimes[type]);
        Assert.False(boosts.extraMoneyStack);
        Assert.Equal(0f, boosts.customerSpeed);
        Assert.Equal(0, boosts.playerCarryBonus);
    }

    [Fact]
    public void EveryUse_RaisesOnePropEvent_AndAKindInEffectIsNotGrantedTwice()
    {
        using var rig = new RewardsRig();
        int events = 0;
        using var sub = rig.world.Events.On<PropEffectStarted>(_ => events++);
        // The grant names its kind by number and needs no prop on the floor. The second Safe is
        // ignored because the first is in effect, so Safe and the vacuum make two events and two
        // uses.
        rig.world.Events.Raise(new RewardGranted(RewardADType.Prop, (int)PropType.Safe));
        rig.world.Events.Raise(new RewardGranted(RewardADType.Prop, (int)PropType.Safe));
        rig.world.Events.Raise(new RewardGranted(RewardADType.Prop, (int)PropType.VacuumCleaner));
        Assert.Equal(2, events);
        Assert.Equal(2, rig.props.propsUsed);
    }
}
