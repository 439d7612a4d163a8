/*
 * The player's wallet is checked here through its three numbers: moneyCount is the true balance
 * and the one saved, showMoneyCount is what the display shows, and pushMoneyCount holds unlock
 * payments not yet committed. Each test seeds the store if needed, gets the wallet from Open,
 * makes gains or payments, and steps time until the flying images have landed. AssertBooks runs
 * between steps because the numbers may differ for a while but must stay explainable. Handing one
 * world's store to a second world stands for a reload or a change of map.
 */
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Storage;
using Soakworks.Game.Economy;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Economy;

public sealed class AssetManagerTests
{
    /// <summary>
    /// Saved values must be in the store before this call, because the wallet reads its balance
    /// when it is created. The books are checked once here, so each test starts from a consistent
    /// wallet.
    /// </summary>
    private static AssetManager Open(GameTestWorld t)
    {
        t.Load("Map", static _ => WalletRig.Build());
        t.Frames(1);
        var wallet = AssetManager.Instance!;
        Assert.NotNull(wallet);
        AssertBooks(wallet);
        return wallet;
    }

    /// <summary>
    /// The balances may differ and still pass: after a reward of 1000 on a start of 80, the true
    /// balance is 1080 while the display holds 80. The description is used as the failure message.
    /// </summary>
    private static void AssertBooks(AssetManager w) => Assert.True(w.CheckInvariant(), w.DescribeBalances());

    /// <summary>Steps frame by frame, checking the books after each one.</summary>
    private static void StepChecked(GameTestWorld t, AssetManager w, double seconds)
    {
        // Rounds up to whole frames. Subtracting 1e-6 keeps floating-point noise from adding a
        // frame: at sixty frames a second 0.05 s is 3 frames, but a quotient of 3.0000000001 would
        // become 4.
        int frames = (int)Math.Ceiling(seconds / GameTestWorld.Frame - 1e-6);
        for (int i = 0; i < frames; i++)
        {
            t.Frames(1);
            AssertBooks(w);
        }
    }

    /// <summary>
    /// The -1 marks a missing key and cannot be mistaken for an empty wallet, which is saved as 0.
    /// </summary>
    private static int Saved(GameTestWorld t, string map = "Scene1") => t.store.GetInt(map + "/moneyCount", -1);

    /// <summary>
    /// A null saved value means no key at all, and then the map decides the start money: 80 or
    /// 2000. A saved 0 must stay 0 and not be taken for a missing balance.
    /// </summary>
    [Theory]
    [InlineData("Scene1", null, 80)]
    [InlineData("Scene2", null, 2000)]
    [InlineData("Scene1", 1234, 1234)]
    [InlineData("Scene2", 0, 0)]
    public void Creation_ReadsTheSavedBalance_ElseTheMapsStartMoney_WithoutSavingIt(string map, int? saved, int expected)
    {
        using var t = new GameTestWorld(sceneID: map);
        if (saved is int s) t.store.SetInt(map + "/moneyCount", s);
        var w = Open(t);
        Assert.Equal(expected, w.moneyCount);
        Assert.Equal(expected, w.showMoneyCount);
        Assert.Equal(0, w.pushMoneyCount);
        Assert.Equal(CommonUnit.IntegerFormat(expected), w.moneyTextValue);
        // Opening a wallet must not write the start money; the key exists afterwards only if the
        // test put it there.
        Assert.Equal(saved.HasValue, t.store.HasKey(map + "/moneyCount"));
    }

    /// <summary>
    /// Ten images carry the reward. The first nine take a tenth each, rounded down, and the last
    /// takes the rest: for 25 that is 9 × 2 + 7. An amount of 0 still sends ten images.
    /// </summary>
    [Theory]
    // amount, what images 0–8 add, what image 9 adds
    [InlineData(5, 0, 5)]
    [InlineData(25, 2, 7)]
    [InlineData(0, 0, 0)]
    [InlineData(100, 10, 10)]
    [InlineData(2000, 200, 200)]
    [InlineData(9, 0, 9)]
    public void RewardBurst_CreditsAtOnce_DisplayRisesInTenStepsAsImagesLand(int amount, int per, int last)
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        w.GetMoneyAni(amount);
        Assert.Equal(80 + amount, w.moneyCount);
        Assert.Equal(80 + amount, Saved(t));
        Assert.Equal(80, w.showMoneyCount);
        Assert.Equal(10, w.runningAnimationCount);
        AssertBooks(w);

        // Image i lands 1.5 + 0.05 i seconds after the call.
        StepChecked(t, w, 1.5 - 0.02);
        // 1.48 s rounds up to 89 frames, about 1.483 s, just before the first landing. Each 0.05 s
        // below adds three frames, reaching 1.533 s, 1.583 s and so on, so each check falls
        // between two landings.
        Assert.Equal(80, w.showMoneyCount);
        for (int i = 0; i < 9; i++)
        {
            StepChecked(t, w, 0.05);
            Assert.Equal(80 + per * (i + 1), w.showMoneyCount);
        }
        StepChecked(t, w, 0.05);
        Assert.Equal(80 + 9 * per + last, w.showMoneyCount);
        // The display has caught up with the balance credited at the start, so no part was lost to
        // the rounding.
        Assert.Equal(w.moneyCount, w.showMoneyCount);
        Assert.Equal(0, w.runningAnimationCount);
        Assert.Equal(CommonUnit.IntegerFormat(w.showMoneyCount), w.moneyTextValue);
    }

    [Fact]
    public void RewardBurst_RunsOnRealTime_EvenWhileTheGameIsPaused()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        // With the time scale at 0 the game clock stands still, so the landing below can only come
        // from real time.
        t.world.Clock.timeScale = 0f;
        w.GetMoneyAni(40);
        // This shows the floating text and credits nothing: the display ends at 80 + 40 = 120, not
        // 160.
        w.GetMoneyTextAni(40);
        StepChecked(t, w, 2.0);
        Assert.Equal(120, w.showMoneyCount);
        Assert.Equal("+$40", w.lastFloatingText);
    }

    [Fact]
    public void CollectedStack_AddsExactlyItsWorthToBoth_TheDisplayWhenTheImageLands()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        int sounds = 0;
        // The sound hook is a static delegate, replaced before the pickup because the call is
        // expected inside PickMoney itself, before any frame runs.
        AssetManager.playGetMoneySound = () => sounds++;
        w.PickMoney(30);
        Assert.Equal(110, w.moneyCount);
        Assert.Equal(110, Saved(t));
        Assert.Equal(80, w.showMoneyCount);
        Assert.Equal("+$30", w.lastFloatingText);
        Assert.Equal(1, sounds);
        AssertBooks(w);
        // The landing is bracketed: after 0.45 s the display is unchanged, after 0.55 s the whole
        // 30 is on it. One image carries the full amount, unlike the ten of a reward.
        StepChecked(t, w, 0.45);
        Assert.Equal(80, w.showMoneyCount);
        StepChecked(t, w, 0.1);
        Assert.Equal(110, w.showMoneyCount);
        StepChecked(t, w, 1.0);
        Assert.Equal(0, w.runningAnimationCount);
    }

    [Fact]
    public void CollectedStack_ImageFliesToTheBalanceBar()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        w.PickMoney(5);
        t.Frames(1);
        var image = w.moneyImgParent!.GetChild(0);
        Assert.Equal("MoneyImg", image.gameObject.name);
        float before = System.Numerics.Vector3.Distance(image.position, w.moneyImgTarPoint!.position);
        t.Step(0.25);
        float mid = System.Numerics.Vector3.Distance(image.position, w.moneyImgTarPoint.position);
        Assert.True(mid < before, $"{mid} should be nearer than {before}");
        t.Step(0.3);
        // The landed image is switched off but stays in place, which is what lets a later pickup
        // use it again.
        Assert.False(image.gameObject.activeSelf);
    }

    [Fact]
    public void Spending_TakesFromBothBalances_AndACostBeyondTheDisplayIsRefused()
    {
        using var t = new GameTestWorld();
        t.store.SetInt("Scene1/moneyCount", 500);
        var w = Open(t);
        Assert.True(w.CostMoney(200));
        Assert.Equal(300, w.moneyCount);
        Assert.Equal(300, w.showMoneyCount);
        Assert.Equal(300, Saved(t));
        Assert.Equal("-$200", w.lastFloatingText);
        AssertBooks(w);

        // A caller that skipped its price test cannot drive the wallet negative.
        Assert.False(w.CostMoney(301));
        // A negative cost is refused too, as it would otherwise add money.
        Assert.False(w.CostMoney(-5));
        Assert.Equal(300, w.moneyCount);
        Assert.Equal(300, w.showMoneyCount);
        AssertBooks(w);

        // A cost equal to the whole display is allowed; the limit is "more than shown", not "as
        // much as shown".
        Assert.True(w.CostMoney(300));
        Assert.Equal(0, w.showMoneyCount);
        StepChecked(t, w, 1.1);
        Assert.Equal(0, w.runningAnimationCount);
    }

    [Fact]
    public void Spending_WhileARewardIsInTheAir_IsLimitedToTheDisplay()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        w.GetMoneyAni(1000);
        // The true balance is already 1080, yet 500 is refused because the display still shows 80.
        Assert.False(w.CostMoney(500));
        Assert.True(w.CostMoney(80));
        AssertBooks(w);
        StepChecked(t, w, 2.0);
        // Paying 80 left 1000 true and 0 shown; the landing images then raise the display to 1000.
        Assert.Equal(1000, w.showMoneyCount);
        Assert.Equal(1000, w.moneyCount);
    }

    [Fact]
    public void UnlockPayment_LeavesTheDisplayStepByStep_AndTheTrueBalanceAtTheCommit()
    {
        using var t = new GameTestWorld();
        t.store.SetInt("Scene1/moneyCount", 1000);
        var w = Open(t);
        // An area of 300 paid the way the unlocking objects do it: perPushCount = max(1, 300 / 5).
        int needMoney = 300;
        // For 300 this gives 60 a step, so five steps. The floor of 1 keeps prices below 5 from
        // giving a step of 0, with which the loop would not end.
        w.perPushCount = Math.Max(1, needMoney / 5);
        int steps = 0;
        while (needMoney > 0)
        {
            int pay = Math.Min(needMoney, w.perPushCount);
            // PushMoney returns what it really took, and only that may be subtracted from the
            // price. The loop ends because the display starts with more than the price.
            needMoney -= w.PushMoney(pay);
            steps++;
            AssertBooks(w);
            Assert.Equal(1000, w.moneyCount);
            Assert.Equal(1000, Saved(t));
        }
        Assert.Equal(5, steps);
        Assert.Equal(700, w.showMoneyCount);
        // Pending payments are kept as a negative number: 1000 true and -300 pending explain the
        // 700 shown.
        Assert.Equal(-300, w.pushMoneyCount);
        // The commit moves the pending amount into the true balance, saves it and resets the
        // pending amount to 0.
        w.SavePushMoney();
        Assert.Equal(700, w.moneyCount);
        Assert.Equal(0, w.pushMoneyCount);
        Assert.Equal(700, Saved(t));
        AssertBooks(w);
    }

    [Fact]
    public void UnlockPayment_Interrupted_IsTakenFromTheTrueBalanceAtThatMoment()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        // Two pushes of 20 stand for an unlock broken off halfway. The commit takes what was
        // pushed so far, 80 - 40 = 40, and not the full price.
        w.PushMoney(20);
        w.PushMoney(20);
        w.SavePushMoney();
        Assert.Equal(40, w.moneyCount);
        Assert.Equal(40, Saved(t));
        // Committing again takes nothing more.
        w.SavePushMoney();
        Assert.Equal(40, w.moneyCount);
        AssertBooks(w);
    }

    [Fact]
    public void UnlockPayment_NeverTakesMoreThanTheDisplayHolds()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        // Asked for 100 with 80 on display, the push takes 80 and reports it, so the caller knows
        // 20 are still owed. An empty display or a negative request yields 0.
        Assert.Equal(80, w.PushMoney(100));
        Assert.Equal(0, w.showMoneyCount);
        Assert.Equal(0, w.PushMoney(10));
        Assert.Equal(0, w.PushMoney(-10));
        Assert.Equal(-80, w.pushMoneyCount);
        AssertBooks(w);
        w.SavePushMoney();
        Assert.Equal(0, w.moneyCount);
        AssertBooks(w);
    }

    [Fact]
    public void Reload_KeepsTheBalance_IncludingARewardStillInTheAir()
    {
        using var first = new GameTestWorld();
        var w = Open(first);
        w.PickMoney(30);
        first.Step(1.0);
        w.CostMoney(10);
        w.GetMoneyAni(500);
        // At 0.3 s no image of the reward has landed, as the first needs 1.5 s. The display is
        // therefore 80 + 30 - 10 = 100 while the true balance is 600.
        first.Step(0.3);
        Assert.True(w.showMoneyCount < w.moneyCount);
        int trueBalance = w.moneyCount;

        using var second = new GameTestWorld(store: first.store);
        var again = Open(second);
        Assert.Equal(trueBalance, again.moneyCount);
        // Images in flight are not carried over, so the new wallet shows the full true balance
        // from the start.
        Assert.Equal(trueBalance, again.showMoneyCount);
        Assert.Equal(600, again.moneyCount);
    }

    [Fact]
    public void EachMapKeepsItsOwnBalance()
    {
        using var s1 = new GameTestWorld();
        Open(s1).CostMoney(30);
        // Both worlds use the same store and differ only in the scene id, which becomes the prefix
        // of the key.
        using var s2 = new GameTestWorld(store: s1.store, sceneID: "Scene2");
        var w2 = Open(s2);
        Assert.Equal(2000, w2.moneyCount);
        w2.CostMoney(500);
        Assert.Equal(50, s2.store.GetInt("Scene1/moneyCount"));
        Assert.Equal(1500, s2.store.GetInt("Scene2/moneyCount"));
    }

    [Fact]
    public void AWalletKeepsSavingUnderItsOwnMap_WhenTheNextMapsPrefixIsSetBeforeTheSwap()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        // The prefix for the next map is set while the old wallet is still alive. It has to go on
        // saving under the prefix it was created with, or the new map would receive the old one's
        // money.
        SceneData.SetSceneID("Scene2");
        w.PickMoney(5);
        Assert.Equal(85, t.store.GetInt("Scene1/moneyCount"));
        Assert.False(t.store.HasKey("Scene2/moneyCount"));
    }

    /// <summary>
    /// A value that can be read as a number is converted: the text 1500 is accepted, 250.7 loses
    /// its fraction, and -40 is raised to 0. "lots" and NaN give no number, so the map's start
    /// money is used and the old value goes to a backup key.
    /// </summary>
    [Theory]
    // how the damaged value is stored, the balance the wallet starts with, whether a backup is kept
    [InlineData("text:1500", 1500, false)]
    [InlineData("text:lots", 80, true)]
    [InlineData("float:250.7", 250, false)]
    [InlineData("float:NaN", 80, true)]
    [InlineData("int:-40", 0, false)]
    public void DamagedSavedBalance_NeverCrashes_AndTheOldValueIsKept(string stored, int expected, bool backup)
    {
        using var t = new GameTestWorld();
        // Splits at the first colon, so "float:250.7" becomes the kind "float" and the value
        // "250.7".
        var (kind, value) = (stored[..stored.IndexOf(':')], stored[(stored.IndexOf(':') + 1)..]);
        if (kind == "text") t.store.SetString("Scene1/moneyCount", value);
        else if (kind == "float") t.store.SetFloat("Scene1/moneyCount", float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        else t.store.SetInt("Scene1/moneyCount", int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        // This thread's lines: tests running side by side warn too.
        Log.ClearRecent();

        var w = Open(t);
        Assert.Equal(expected, w.moneyCount);
        Assert.Equal(backup, t.store.HasKey("Scene1/moneyCount" + RecordStore.BackupSuffix));
        // Assert.Single demands exactly one matching line, so the warning may not be repeated.
        if (backup) Assert.Single(Log.Recent, static m => m.Contains("Saved balance 'Scene1/moneyCount'", StringComparison.Ordinal));
        w.GetMoneyAni(10);
        // The next gain writes the balance back as an integer, whatever kind was stored before.
        Assert.Equal(StoreValueKind.Int, t.store.KindOf("Scene1/moneyCount"));
    }

    [Fact]
    public void CheckInvariant_CatchesBooksThatDoNotBalance()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        w.showMoneyCount += 5;
        Assert.False(w.CheckInvariant());
        w.showMoneyCount -= 5;
        Assert.True(w.CheckInvariant());
        // Here the two balances agree with each other, so the check must refuse them for being
        // negative.
        w.moneyCount = w.showMoneyCount = -1;
        Assert.False(w.CheckInvariant());
    }

    [Fact]
    public void HugeGains_StopAtTheLargestBalanceInsteadOfWrappingNegative()
    {
        using var t = new GameTestWorld();
        t.store.SetInt("Scene1/moneyCount", int.MaxValue - 100);
        var w = Open(t);
        w.GetMoneyAni(1000);
        // There is room for only 100, yet 2000 is offered in all. The books must hold while the
        // images fly, and the display must also stop at the maximum once they land.
        w.PickMoney(1000);
        AssertBooks(w);
        StepChecked(t, w, 2.0);
        Assert.Equal(int.MaxValue, w.moneyCount);
        Assert.Equal(int.MaxValue, w.showMoneyCount);
    }

    [Fact]
    public void BarPulse_GrowsThenReturnsToItsSize()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        w.MoneyBarAni();
        t.Frames(2);
        Assert.True(w.moneyBar!.localScale.X > 1f);
        // The pulse may grow the bar by at most 3 percent. Afterwards the scale is compared
        // exactly with 1, so repeated pulses cannot leave it slightly larger.
        Assert.True(w.moneyBar.localScale.X <= 1.03f);
        t.Step(0.2);
        Assert.Equal(1f, w.moneyBar.localScale.X);
    }

    [Fact]
    public void CollectingMoney_ReusesItsImages()
    {
        using var t = new GameTestWorld();
        var w = Open(t);
        for (int round = 0; round < 5; round++)
        {
            w.PickMoney(1);
            // 1.1 s lets both the image and the text finish, so the next round finds them idle.
            // Five pickups then still leave one object of each name.
            t.Step(1.1);
        }
        var names = w.moneyImgParent!.children.Select(c => c.gameObject.name).ToArray();
        Assert.Equal(1, names.Count(n => n == "MoneyImg"));
        Assert.Equal(1, names.Count(n => n == "GetMoneyText"));
    }
}
