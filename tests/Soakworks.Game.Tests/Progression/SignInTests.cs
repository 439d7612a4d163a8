/*
 * Runs the sign-in calendar through repeated starts of the game. A test builds a rig with the
 * SignIn feature on a key-value store, claims a day, disposes the rig and starts another on the
 * same store at a later clock time, so the store is what carries progress from one start to the
 * next. The manager is reached through the static Instance, which becomes null once the calendar
 * leaves the map; tests that go on after that hold their own reference. Expected weeks are written
 * as seven states, day one first.
 */
using Soakworks.Engine.Storage;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using SignInManager = Soakworks.Game.Progression.SignIn.SignIn;

namespace Soakworks.Game.Tests.Progression;

public sealed class SignInTests
{
    /// <summary>
    /// Leaves quests and tasks out of the map, so no other progression panel takes part in the
    /// checks on curUIPanel.
    /// </summary>
    private static ProgressionRig Start(MemoryKeyValueStore store, DateTime now, string sceneID = "Scene1") =>
        new(store, now, features: """{ "prefab": "SignIn" }""", sceneID: sceneID);

    private static SignInState[] States(SignInManager s) => s.dayBtnList.Select(d => d.signInType).ToArray();

    /// <summary>
    /// C is a claimed day, S the free claim on offer, W a day still to come and R a missed day that
    /// an ad can catch up.
    /// </summary>
    private static readonly SignInState C = SignInState.SignedIn, S = SignInState.SignIn, W = SignInState.Wait, R = SignInState.Replenish;

    [Fact]
    public void FirstRun_OpensOnDayOne_AndLeavesTheMapOnceClaimed()
    {
        var store = new MemoryKeyValueStore();
        using var rig = Start(store, ProgressionRig.Day1);
        var signIn = SignInManager.Instance!;
        Assert.Equal(new[] { S, W, W, W, W, W, W }, States(signIn));
        Assert.Equal(UIPanel.SignIn, MainManager.curUIPanel);
        Assert.True(signIn.tipImg!.activeSelf);
        Assert.Equal(ProgressionRig.Day1.Date, signIn.signInData.firstDayTime);

        int start = rig.wallet.moneyCount;
        // The claim goes through the button, and thirty frames pass before the results are read:
        // by then the reward is paid, the panel closed and Instance null.
        signIn.dayBtnList[0].SignInBtnOnclick();
        rig.Frames(30);
        Assert.InRange(rig.wallet.moneyCount - start, 100, 148);
        Assert.Null(SignInManager.Instance);
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        // Pressing again (a second frame's click on the old button) pays nothing more.
        int paid = rig.wallet.moneyCount;
        // Instance is null by now, so the call goes through the reference taken before the claim.
        signIn.Sign_In();
        Assert.Equal(paid, rig.wallet.moneyCount);
    }

    // Each later start of the game on the same save, with the clock where the case puts it.
    [Theory]
    [InlineData("next day", 1, new[] { 0 }, "CSWWWWW", true)]
    [InlineData("day 4 with days 2 and 3 missed", 3, new[] { 0 }, "CSWWWWW", true)]
    [InlineData("the eighth day: a new cycle", 7, new[] { 0, 1, 2 }, "SWWWWWW", true)]
    [InlineData("the clock set back before the first day: a new cycle", -2, new[] { 0 }, "SWWWWWW", true)]
    [InlineData("the same day, already claimed: nothing to offer", 0, new[] { 0 }, "CWWWWWW", false)]
    public void LaterStarts_FollowTheCycle(string because, int days, int[] claimedDays, string expected, bool panelOpens)
    {
        var store = new MemoryKeyValueStore();
        var first = ProgressionRig.Day1;
        // The rig of one pass is disposed at the end of that pass, before the next start reads the
        // store. With claims at offsets 0, 1 and 2 and a last start at offset 7, seven days have
        // gone by and the week begins again at S.
        for (int i = 0; i < claimedDays.Length; i++)
        {
            using var day = Start(store, first.AddDays(claimedDays[i]));
            SignInManager.Instance!.Sign_In();
        }
        using var rig = Start(store, first.AddDays(days));
        // A restart on the same date brings the calendar back even though today is claimed, hence
        // CWWWWWW and not "gone" in the last case.
        var states = SignInManager.Instance is { } s ? string.Concat(States(s).Select(Letter)) : "gone";
        Assert.True(expected == states, $"{because}: expected {expected}, got {states}");
        Assert.Equal(panelOpens, MainManager.curUIPanel == UIPanel.SignIn);
    }

    private static char Letter(SignInState s) => s switch { SignInState.SignedIn => 'C', SignInState.SignIn => 'S', SignInState.Wait => 'W', _ => 'R' };

    [Fact]
    public void MissedDays_AreCaughtUpByAds_AfterTodaysFreeClaim()
    {
        var store = new MemoryKeyValueStore();
        using (var d1 = Start(store, ProgressionRig.Day1)) SignInManager.Instance!.Sign_In();
        using var rig = Start(store, ProgressionRig.Day1.AddDays(3));
        var signIn = SignInManager.Instance!;
        signIn.Sign_In();
        // On day 4 with one day claimed, today's free claim goes to day 2, the first unclaimed
        // one. Days 3 and 4 then turn from W to R, and the tip stays lit because they can still be
        // caught up.
        Assert.Equal(new[] { C, C, R, R, W, W, W }, States(signIn));
        Assert.True(signIn.tipImg!.activeSelf);

        // A grant fills the earliest missed day: the first one takes day 3, the second day 4,
        // whose reward lies between 200 and 296. With nothing left to catch up the calendar leaves
        // the map.
        rig.Grant(RewardADType.Replenish);
        Assert.Equal(new[] { C, C, C, R, W, W, W }, States(signIn));
        int before = rig.wallet.moneyCount;
        rig.Grant(RewardADType.Replenish);
        Assert.InRange(rig.wallet.moneyCount - before, 200, 296);
        Assert.Null(SignInManager.Instance);
        // A stray grant after the calendar left pays nothing.
        before = rig.wallet.moneyCount;
        rig.Grant(RewardADType.Replenish);
        Assert.Equal(before, rig.wallet.moneyCount);
    }

    // A later cycle started at 15:00: the next calendar morning is still its first day.
    [Fact]
    public void ACycleStartedInTheAfternoon_CountsItsDaysFromThatHour()
    {
        var store = new MemoryKeyValueStore();
        var afternoon = new DateTime(2027, 2, 10, 15, 0, 0);
        // The old cycle began ten days earlier, so the afternoon start opens a new one. Its
        // firstDayTime keeps the hour, whereas the very first cycle stores the bare date.
        using (var old = Start(store, afternoon.AddDays(-10))) SignInManager.Instance!.Sign_In();
        using (var start = Start(store, afternoon))
        {
            Assert.Equal(afternoon, SignInManager.Instance!.signInData.firstDayTime);
            SignInManager.Instance.Sign_In();
        }
        // Nineteen hours after the cycle began, less than a full day, so day 2 is not yet on
        // offer. The panel still opens by itself, though the tip is off.
        using var rig = Start(store, new DateTime(2027, 2, 11, 10, 0, 0));
        Assert.Equal(new[] { C, W, W, W, W, W, W }, States(SignInManager.Instance!));
        Assert.False(SignInManager.Instance!.tipImg!.activeSelf);
        Assert.Equal(UIPanel.SignIn, MainManager.curUIPanel);
    }

    [Fact]
    public void TheCalendarIsSharedByBothMaps()
    {
        var store = new MemoryKeyValueStore();
        using (var one = Start(store, ProgressionRig.Day1)) SignInManager.Instance!.Sign_In();
        using var two = Start(store, ProgressionRig.Day1.AddHours(2), sceneID: "Scene2");
        var signIn = SignInManager.Instance!;
        Assert.Equal(new[] { C, W, W, W, W, W, W }, States(signIn));
        Assert.False(signIn.tipImg!.activeSelf);
        // The calendar is saved without the map prefix that per-map records such as the task list
        // carry, so a claim on one map counts on the other.
        Assert.False(store.HasKey("Scene2/signInData"));
    }

    // A damaged record never locks the calendar: it starts a new cycle today, the bad text kept aside.
    [Theory]
    [InlineData("not json at all", true)]
    [InlineData("""{"firstDayTime":"2027-01-03T00:00:00","signInCount":2,"lastSignInTime":"2030-06-01T00:00:00","fullSignInTimes":0,"acquiredRewardDic":{}}""", false)]
    [InlineData("""{"firstDayTime":"2027-01-04T00:00:00","signInCount":99,"lastSignInTime":"0001-01-01T00:00:00","fullSignInTimes":0,"acquiredRewardDic":{"0":-5}}""", false)]
    public void ADamagedRecord_StartsADayOneCanClaim(string saved, bool backup)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SaveKeys.Global.SignIn, "SignIn");
        store.SetString(SaveKeys.Global.signInData, saved);
        using var rig = Start(store, ProgressionRig.Day1);
        var signIn = SignInManager.Instance!;
        Assert.Contains(SignInState.SignIn, States(signIn));
        // Text that does not parse is copied to the backup key. The other two records parse, but
        // hold a last sign-in in 2030, or a count of 99 with a reward of -5; they are put right
        // with no backup.
        Assert.Equal(backup, store.HasKey(SaveKeys.Global.signInData + RecordStore.BackupSuffix));
        Assert.InRange(signIn.signInData.signInCount, 0, SignInManager.DayCount);
        Assert.All(signIn.signInData.acquiredRewardDic.Values, v => Assert.True(v >= 0));
    }

    /// <summary>
    /// The argument is a zero-based index. For 1, 2 and 5 the lowest reward is fifty times the
    /// day's number, so index 5 gives 6 * 50 = 300; index 0 pays the same as index 1, and the last
    /// day starts at 525 where that rule would give 350.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 148)]
    [InlineData(1, 100, 148)]
    [InlineData(2, 150, 222)]
    [InlineData(5, 300, 444)]
    [InlineData(6, 525, 693)]
    public void Rewards_GrowWithTheDay(int day, int min, int max)
    {
        using var rig = Start(new MemoryKeyValueStore(), ProgressionRig.Day1);
        var signIn = SignInManager.Instance!;
        var seen = Enumerable.Range(0, 400).Select(_ => signIn.GetRandomReward(day)).ToArray();
        Assert.InRange(seen.Min(), min, max);
        Assert.InRange(seen.Max(), min, max);
        // Both ends must turn up among the 400 draws, which fixes the range as inclusive at either
        // end instead of merely bounding it.
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }
}
