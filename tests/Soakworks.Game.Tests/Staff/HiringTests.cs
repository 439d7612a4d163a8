/*
 * Covers hiring waiters: the money and order checks, the camera shot after a hire, the hire panel,
 * and hires restored from a save. Tests load a floor through StaffRig, press a button or call the
 * staff manager, then step time and read the managers. A balance is saved before the load so that
 * the wallet starts with it. The waits are picked to land just before or after a timed change, so
 * their lengths matter.
 */
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Staff;

namespace Soakworks.Game.Tests.Staff;

public sealed class HiringTests
{
    // Hiring needs more money than the price: an equal balance is refused with a tip, one more is enough.
    [Theory]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void HiringNeedsMoreThanThePrice(int balance, bool hires)
    {
        using var rig = new StaffRig();
        rig.SaveBalance(balance);
        rig.Load();
        // Pins the price the two balances are built around: 300 only equals it, 301 leaves 1.
        Assert.Equal(300, rig.characters.WaiterHirePrice(0));

        rig.staff.hireGrids[0].HireBtnOnclick();

        Assert.Equal(hires, rig.characters.IsWaiterHired(0));
        Assert.Equal(hires ? 1 : balance, rig.wallet.showMoneyCount);
        // The event carries 1 for waiter 0, while the calls and the saved record count from 0.
        Assert.Equal(hires ? new[] { 1 } : [], rig.hiredEvents);
        Assert.Equal(hires ? [] : new[] { "StrTipNoEnoughMoney" }, rig.Tips());
        Assert.Equal(hires ? """{"0":true,"1":false,"2":false}""" : """{"0":false,"1":false,"2":false}""",
            SceneData.GetString(SaveKeys.Map.waiterHireState));
    }

    // Waiters are hired in order; the first has no one before it.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void WaitersAreHiredInOrder(int num, bool hires)
    {
        using var rig = new StaffRig();
        rig.SaveBalance(10_000);
        rig.Load();

        rig.staff.hireGrids[num].HireBtnOnclick();

        Assert.Equal(hires, rig.characters.IsWaiterHired(num));
        Assert.Equal(hires ? [] : new[] { "StrTipHirePrevious" }, rig.Tips());
        // Waiter 0 leaves 10,000 - 300 = 9,700; a press refused for its order costs nothing.
        Assert.Equal(hires ? 10_000 - 300 : 10_000, rig.wallet.showMoneyCount);
    }

    [Fact]
    public void AHireShowsTheWaiterForASecondAndAHalf_ThenTheNextOneStandsOnDisplay()
    {
        using var rig = new StaffRig();
        rig.SaveBalance(2_000);
        rig.Load();
        rig.test.Step(0.2);
        var hirePoint = rig.staff.hirePoint!;
        Assert.True(rig.Waiter(0).gameObject.activeSelf);
        Assert.Same(hirePoint, rig.Waiter(0).transform.parent);
        Assert.False(rig.Waiter(1).gameObject.activeSelf);

        // Set by hand because the player does not walk to the circle here; the Idle check below
        // then shows that the hire itself reset the state.
        rig.player.characterState = CharacterState.Hire;
        rig.staff.ShowHirePanel();
        rig.test.Step(0.2);
        rig.staff.hireGrids[0].HireBtnOnclick();

        Assert.Equal(CharacterState.Idle, rig.player.characterState);
        Assert.Equal(UIPanel.Focus, MainManager.curUIPanel);
        Assert.True(rig.staff.staffCamera!.gameObject.activeSelf);
        Assert.Same(rig.Waiter(0).transform, rig.staff.staffCamera.follow);
        Assert.False(rig.staff.isHirePanelOpen);
        Assert.NotSame(hirePoint, rig.Waiter(0).transform.parent);

        // The shot is still on after 1.4 s and over after 1.6 s, which brackets the second and a
        // half.
        rig.test.Step(1.4);
        Assert.Equal(UIPanel.Focus, MainManager.curUIPanel);
        rig.test.Step(0.2);
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        Assert.False(rig.staff.staffCamera.gameObject.activeSelf);
        Assert.True(rig.Waiter(1).gameObject.activeSelf);
        Assert.Same(hirePoint, rig.Waiter(1).transform.parent);
        // Gives the waiter now on display time to reach full size before its scale is read.
        rig.test.Step(0.6);
        Assert.Equal(1f, rig.Waiter(1).transform.localScale.X, 3);
    }

    [Fact]
    public void TheHirePanelOpensOnStopping_ClosesWhenThePlayerWalks_AndItsCloseButtonKeepsTheHireState()
    {
        using var rig = new StaffRig();
        rig.Load();
        // Onto the hire circle, one step, and stop there.
        rig.player.transform.position = new System.Numerics.Vector3(-6f, 0f, -10f);
        // A weak push for a single frame makes the player move yet keeps it on the circle; letting
        // go then counts as stopping there.
        rig.input.moveAxis = new System.Numerics.Vector2(0.1f, 0f);
        rig.test.Frames(1);
        rig.input.moveAxis = default;
        rig.test.Step(0.3);
        Assert.Equal(CharacterState.Hire, rig.player.characterState);
        Assert.True(rig.staff.isHirePanelOpen);
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);

        rig.staff.HireCloseBtnOnclick();
        rig.test.Step(0.2);
        Assert.False(rig.staff.isHirePanelOpen);
        Assert.Equal(CharacterState.Hire, rig.player.characterState);

        // Opened by hand, since the close button left the player standing in the Hire state.
        // Walking changes the state within 0.1 s, and the panel gets another 0.2 s to close.
        rig.staff.ShowHirePanel();
        rig.test.Step(0.2);
        rig.input.moveAxis = new System.Numerics.Vector2(1f, 0f);
        rig.test.Step(0.1);
        Assert.Equal(CharacterState.Move, rig.player.characterState);
        rig.test.Step(0.2);
        Assert.False(rig.staff.isHirePanelOpen);
    }

    [Fact]
    public void HiredWaitersComeBackWorking_AndAnUnreadableHireRecordHiresNobody()
    {
        // Shared by three rigs that run one after another, each disposed before the next is built,
        // so each new rig acts as a restart on the same save.
        var store = new Soakworks.Engine.Storage.MemoryKeyValueStore();
        using (var rig = new StaffRig(store: store))
        {
            rig.SaveBalance(5_000);
            rig.Load(StaffRig.RackAndTables);
            rig.staff.HireWaiter(0);
            rig.staff.HireWaiter(1);
        }
        using (var rig = new StaffRig(store: store))
        {
            rig.Load(StaffRig.RackAndTables);
            rig.test.Step(0.3);
            Assert.True(rig.Waiter(0).gameObject.activeSelf);
            Assert.True(rig.Waiter(1).gameObject.activeSelf);
            Assert.Same(rig.staff.hirePoint, rig.Waiter(2).transform.parent);
            // Time for a restored waiter to choose a target, which shows that it works and is not
            // merely visible.
            rig.test.Step(2);
            Assert.NotNull(rig.Waiter(0).tarPoint);

            // JSON cut off in the middle, written while this rig is alive because its constructor
            // bound SceneData to the store. The next load must read it as nobody hired, which puts
            // waiter 0 back on display.
            SceneData.SetString(SaveKeys.Map.waiterHireState, "{\"0\": tru");
        }
        using (var rig = new StaffRig(store: store))
        {
            rig.Load();
            rig.test.Step(0.3);
            Assert.False(rig.characters.IsWaiterHired(0));
            Assert.Same(rig.staff.hirePoint, rig.Waiter(0).transform.parent);
        }
    }
}
