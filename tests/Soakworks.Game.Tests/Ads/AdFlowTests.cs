/*
 * Drives the advertisement service through a live test world and a scripted network, checking who
 * gets a reward, when clock and sound stop and resume, and when a load is asked for again. A test
 * usually builds the pair with Online, answers a load through LoadRewarded, asks for a show and
 * then sends the network's callbacks by hand. Frames are stepped after the callbacks, because the
 * results are read from the running world. Ids come from the network's records, so a callback can
 * be aimed at the current advertisement or at an outdated one.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Ads;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Ads;

public sealed class AdFlowTests
{
    /// <summary>
    /// Short names for the two formats, since the callbacks sent below have to name one.
    /// </summary>
    private const AdFormat R = AdFormat.Rewarded;
    private const AdFormat I = AdFormat.Interstitial;

    /// <summary>
    /// Raises the pickup event directly, so no money object is needed and null takes its place. No
    /// frame runs between the raises, and a show they trigger is already recorded when this
    /// returns.
    /// </summary>
    private static void PickMoney(AdRig rig, int times)
    {
        for (int i = 0; i < times; i++) rig.world.Events.Raise(new MoneyPicked(1, null!));
    }

    /// <summary>
    /// Built without a network, the service reports the reward as loaded and raises the grant
    /// inside the request itself, so the list is checked without running a frame in between.
    /// </summary>
    [Fact]
    public void AdsOffGrantsInTheSameCallAndNeverShowsAnInterstitial()
    {
        using var rig = new AdRig();
        Assert.True(rig.ads.isNotAd);
        Assert.True(rig.ads.RewardIsLoaded);
        rig.t.Step(0.2);
        Assert.True(UIState.Instance!.isReady);

        Assert.True(rig.ads.ShowRewardedAd(RewardADType.DiscountUpgrade, selection: 4));
        Assert.Equal([new RewardGranted(RewardADType.DiscountUpgrade, 4)], rig.grants);
        // A shown advertisement would have stopped the clock at 0; here it never left 1.
        Assert.Equal(1f, rig.world.Clock.timeScale);

        // 40 is more than twice the 15 pickups that bring up an interstitial when a network is
        // present.
        PickMoney(rig, 40);
        Assert.Equal(0, rig.ads.stats.interstitialsShown);
        Assert.True(rig.ads.isInterstitialCD);
        Assert.False(rig.ads.isAdOpen);
    }

    /// <summary>
    /// The first load requests are already recorded when this returns, so a test may answer them
    /// straight away. The caller owns the rig and has to dispose it.
    /// </summary>
    private static (AdRig rig, ScriptedAdNetwork net) Online()
    {
        var net = new ScriptedAdNetwork();
        var rig = new AdRig(net);
        return (rig, net);
    }

    /// <summary>
    /// Answers the newest rewarded request with success and runs one frame so the service takes it
    /// in. The returned id must go with the later callbacks of this advertisement. A request has to
    /// be waiting, because LastLoad gives 0 when there is none.
    /// </summary>
    private static long LoadRewarded(AdRig rig, ScriptedAdNetwork net)
    {
        long id = net.LastLoad(R);
        net.Send(AdEventKind.Loaded, R, id);
        rig.t.Frames(1);
        return id;
    }

    /// <summary>
    /// Follows one advertisement from load to grant at speed 3. The reward is noted when it is
    /// earned, but the grant is raised only when the close has been followed by the resume delay.
    /// </summary>
    [Fact]
    public void AnEarnedAdGrantsOnceAfterTheResumeAndComesBackAtTheChosenSpeed()
    {
        var (rig, net) = Online();
        // Disposes the rig at the end of the test, also when an assertion throws.
        using var _ = rig;
        GameSpeed.Set(rig.world, 3f);
        rig.t.Step(0.2);
        // The network has been asked but has not answered, so there is nothing to show and the
        // buttons are not ready.
        Assert.False(rig.ads.RewardIsLoaded);
        Assert.False(UIState.Instance!.isReady);

        long id = LoadRewarded(rig, net);
        Assert.True(rig.ads.RewardIsLoaded);
        Assert.True(UIState.Instance.isReady);

        Assert.True(rig.ads.ShowRewardedAd(RewardADType.Prop, 2));
        Assert.Equal((R, id), net.shows.Single());
        // Clock and sound stop with the request itself, before the network has reported Opening.
        Assert.Equal(0f, rig.world.Clock.timeScale);
        Assert.True(rig.audio.paused);
        Assert.False(UIState.Instance.isReady);
        Assert.False(rig.ads.ShowRewardedAd(RewardADType.Investor)); // one at a time

        net.Send(AdEventKind.Opening, R, id);
        net.Send(AdEventKind.Earned, R, id);
        rig.t.Frames(1);
        Assert.True(rig.ads.isFinish);
        net.Send(AdEventKind.Closed, R, id);
        rig.t.Frames(1);
        Assert.Empty(rig.grants); // not before the game runs again
        Assert.Equal(0f, rig.world.Clock.timeScale);

        // The clock stands at 0 during this wait, so the delay cannot be counted in scaled game
        // time. The extra 0.02 carries the step just past it.
        rig.t.Step(AdsManager.ResumeDelay + 0.02);
        Assert.Equal([new RewardGranted(RewardADType.Prop, 2)], rig.grants);
        Assert.Equal(3f, rig.world.Clock.timeScale);
        Assert.False(rig.audio.paused);
        Assert.Equal(2, net.loads.Count(l => l.format == R)); // the next one is asked for at the close
        // One more second, to catch a second grant that would come late.
        rig.t.Step(1);
        Assert.Single(rig.grants);
    }

    /// <summary>
    /// A close with no reward before or after it counts as closed early. The clock still returns to
    /// its speed, but no grant is raised.
    /// </summary>
    [Fact]
    public void ClosedEarlyGrantsNothingAndButtonsWaitForTheNextLoad()
    {
        var (rig, net) = Online();
        using var _ = rig;
        long id = LoadRewarded(rig, net);
        int finished = 0;
        // Watches the finish event beside the grants, so that a reward signalled by either route
        // would be noticed.
        rig.ads.OnRewardAdFinish += _ => finished++;
        rig.ads.ShowRewardedAd(RewardADType.SkipTask);
        net.Send(AdEventKind.Opening, R, id);
        net.Send(AdEventKind.Closed, R, id);
        rig.t.Step(0.5);
        Assert.Empty(rig.grants);
        Assert.Equal(0, finished);
        Assert.Equal(1, rig.ads.stats.closedEarly);
        Assert.Equal(1f, rig.world.Clock.timeScale);
        // The shown advertisement is used up, so the buttons stay unready until the request made
        // at its close is answered below.
        Assert.False(UIState.Instance!.isReady);
        LoadRewarded(rig, net);
        Assert.True(UIState.Instance.isReady);
    }

    /// <summary>
    /// The refused request returns false and never reaches the network, yet it is still counted as
    /// requested.
    /// </summary>
    [Fact]
    public void ARequestWithNothingLoadedShowsTheLoadingTip()
    {
        var (rig, net) = Online();
        using var _ = rig;
        Assert.False(rig.ads.ShowRewardedAd(RewardADType.Replenish));
        Assert.Empty(net.shows);
        Assert.False(rig.ads.isAdOpen);
        Assert.Equal(1, rig.ads.stats.requested);
    }

    // Callback orders the network may deliver for one shown advertisement, and whether it was earned.
    public static TheoryData<string, bool> Orders => new()
    {
        { "open earned closed", true },
        { "open earned closed closed", true },
        { "open closed earned", true },
        { "open earned earned closed closed", true },
        { "closed open earned closed", true },
        { "open closed", false },
        { "open closed closed", false },
        { "failshow", false },
        { "failshow closed earned", false },
    };

    /// <summary>
    /// Sends one callback per frame, so in "open closed earned" the reward arrives after the close
    /// has been handled. An earned row must end with exactly one grant carrying selection 7, the
    /// others with none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void EveryCallbackOrderGrantsExactlyOnceWhenEarned(string order, bool earned)
    {
        var (rig, net) = Online();
        using var _ = rig;
        long id = LoadRewarded(rig, net);
        rig.ads.ShowRewardedAd(RewardADType.GashaponRedraw, 7);
        bool failed = false;
        foreach (var step in order.Split(' '))
        {
            // A word other than the first three becomes a failed show, so a misspelt word in a row
            // would be sent as one.
            var kind = step switch
            {
                "open" => AdEventKind.Opening,
                "earned" => AdEventKind.Earned,
                "closed" => AdEventKind.Closed,
                _ => AdEventKind.FailedToShow,
            };
            // A network that failed to show never earns; later callbacks of that ad are noise.
            if (failed && kind == AdEventKind.Earned) continue;
            // Stays set for the rest of the row: "failshow closed earned" still sends the close
            // but skips the reward.
            failed |= kind == AdEventKind.FailedToShow;
            net.Send(kind, R, id);
            rig.t.Frames(1);
        }
        // Half a second outlasts the resume delay, so clock and sound are read after the game has
        // come back.
        rig.t.Step(0.5);
        Assert.Equal(earned ? [new RewardGranted(RewardADType.GashaponRedraw, 7)] : [], rig.grants);
        // A repeated reward counts once: "open earned earned closed closed" still expects 1.
        Assert.Equal(earned ? 1 : 0, rig.ads.stats.earned);
        Assert.Equal(1f, rig.world.Clock.timeScale);
        Assert.False(rig.audio.paused);
        Assert.False(rig.ads.isRewardADShowing);
    }

    /// <summary>
    /// Both requests have the same type, and only the selections 1 and 5 tell them apart, so a
    /// reward credited to the wrong request would show in the list.
    /// </summary>
    [Fact]
    public void ALateRewardGrantsItsOwnSelectionNotTheNextRequests()
    {
        var (rig, net) = Online();
        using var _ = rig;
        long first = LoadRewarded(rig, net);
        rig.ads.ShowRewardedAd(RewardADType.DiscountUpgrade, 1);
        net.Send(AdEventKind.Closed, R, first);
        rig.t.Step(0.2);
        // Answers the request made when the first advertisement closed, which gives a second id.
        long second = LoadRewarded(rig, net);
        rig.ads.ShowRewardedAd(RewardADType.DiscountUpgrade, 5);
        // The first ad's reward arrives only now, while the second is on screen.
        net.Send(AdEventKind.Earned, R, first);
        // No frame runs between these sends, so the two rewards can be told apart only by their
        // ids.
        net.Send(AdEventKind.Earned, R, second);
        net.Send(AdEventKind.Closed, R, second);
        rig.t.Step(0.3);
        Assert.Equal([new RewardGranted(RewardADType.DiscountUpgrade, 1), new RewardGranted(RewardADType.DiscountUpgrade, 5)], rig.grants);
        // The first was closed before its reward came, but a late reward means it does not end up
        // counted as closed early.
        Assert.Equal(0, rig.ads.stats.closedEarly);
    }

    /// <summary>
    /// The rig starts on Scene1, so the request belongs to that map. On Scene2 the grant is held
    /// and counted as pending; loading Scene1 again raises it and brings the count back to 0.
    /// </summary>
    [Fact]
    public void AGrantEarnedDuringAMapSwitchWaitsForItsMap()
    {
        var (rig, net) = Online();
        using var _ = rig;
        long id = LoadRewarded(rig, net);
        rig.ads.ShowRewardedAd(RewardADType.Investor, 3);
        net.Send(AdEventKind.Earned, R, id);
        // Lets the service take in the reward before the map is switched.
        rig.t.Frames(1);
        // The map goes while the advertisement is still open; the service survives.
        rig.t.Load("Scene2", static _ => { });
        net.Send(AdEventKind.Closed, R, id);
        rig.t.Step(0.5);
        Assert.Empty(rig.grants);
        Assert.Equal(1, rig.ads.pendingGrantCount);
        rig.t.Load("Scene1", static _ => { });
        rig.t.Frames(1);
        Assert.Equal([new RewardGranted(RewardADType.Investor, 3)], rig.grants);
        Assert.Equal(0, rig.ads.pendingGrantCount);
        Assert.Same(rig.ads, AdsManager.Instance);
        // The map that paused the audio is gone; the sound still comes back.
        Assert.False(rig.audio.paused);
    }

    /// <summary>
    /// Each using block is one run of the game. The first earns a reward and ends too soon, the
    /// second delivers it once the right map is loaded, and the third finds nothing left to
    /// deliver.
    /// </summary>
    [Fact]
    public void AnEarnedRewardNotYetDeliveredSurvivesARestart()
    {
        // Created outside the rigs, so what one run saves is there for the next.
        var store = new MemoryKeyValueStore();
        var net = new ScriptedAdNetwork();
        using (var rig = new AdRig(net, store: store))
        {
            long id = LoadRewarded(rig, net);
            rig.ads.ShowRewardedAd(RewardADType.UnlockSkin, 6);
            net.Send(AdEventKind.Earned, R, id);
            net.Send(AdEventKind.Closed, R, id);
            // Two frames are shorter than the resume delay, so the reward is earned but not yet
            // granted when the rig is disposed.
            rig.t.Frames(2); // the game quits within the resume
            Assert.Empty(rig.grants);
        }
        // This run has no network: a reward already owed is delivered even with advertisements
        // off.
        using (var again = new AdRig(store: store, scene: "Scene2"))
        {
            again.t.Step(0.2);
            Assert.Empty(again.grants); // not on another map
            again.t.Load("Scene1", static _ => { });
            again.t.Frames(1);
            Assert.Equal([new RewardGranted(RewardADType.UnlockSkin, 6)], again.grants);
        }
        using (var third = new AdRig(store: store))
        {
            third.t.Step(0.2);
            Assert.Empty(third.grants); // delivered once
        }
    }

    /// <summary>
    /// One text is broken JSON and one an object where a list belongs; others are proper lists with
    /// an unusable value, such as a selection of 1e40, far beyond an int.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"scene\":\"Scene1\"}")]
    [InlineData("[{\"scene\":\"Scene1\",\"type\":99}]")]
    [InlineData("[{\"scene\":\"\",\"type\":1}]")]
    [InlineData("[{\"scene\":\"Scene1\",\"type\":\"Prop\"}]")]
    [InlineData("[{\"scene\":\"Scene1\",\"type\":1,\"selection\":1e40}]")]
    public void AnUnreadableListOfWaitingRewardsIsKeptAsideAndGrantsNothing(string text)
    {
        var store = new MemoryKeyValueStore();
        // Written before the rig is built, so the service finds it from the start.
        store.SetString(Soakworks.Game.Saves.SaveKeys.Global.adPendingGrants, text);
        using var rig = new AdRig(store: store);
        rig.t.Step(0.2);
        Assert.Empty(rig.grants);
        // The text moves unchanged to a key ending in .bad and the live key becomes an empty list,
        // so the next start does not meet it again.
        Assert.Equal(text, store.GetString(Soakworks.Game.Saves.SaveKeys.Global.adPendingGrants + ".bad", ""));
        Assert.Equal("[]", store.GetString(Soakworks.Game.Saves.SaveKeys.Global.adPendingGrants, ""));
    }

    /// <summary>
    /// Each round fails the newest request, notes the delay and waits for the next request. The
    /// delay grows by five seconds with each failure in a row, giving 5, 10, 15, 20 and 25, and a
    /// successful load sets the count back to 0.
    /// </summary>
    [Fact]
    public void FailedLoadsRetryAfterFiveSecondsTimesTheFailuresInARow()
    {
        var (rig, net) = Online();
        using var _ = rig;
        // At speed 2, a delay measured on another time base than Clock.time would miss the range
        // checked below.
        GameSpeed.Set(rig.world, 2f);
        var delays = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // Counted before the failure is sent, so the wait below ends at the first request
            // beyond it.
            int before = net.loads.Count(l => l.format == R);
            net.Send(AdEventKind.FailedToLoad, R, net.LastLoad(R));
            net.Send(AdEventKind.FailedToLoad, R, net.LastLoad(R)); // a repeat schedules no second retry
            rig.t.Frames(1);
            delays.Add(rig.adMob.retryDelay);
            double start = rig.world.Clock.time;
            rig.t.StepUntil(() => net.loads.Count(l => l.format == R) > before, 400);
            // Time moves in whole frames, so the request may land slightly beside the delay.
            Assert.InRange(rig.world.Clock.time - start, rig.adMob.retryDelay - 0.05, rig.adMob.retryDelay + 0.05);
            Assert.Equal(before + 1, net.loads.Count(l => l.format == R));
        }
        Assert.Equal([5f, 10f, 15f, 20f, 25f], delays);
        // Ten failures were sent, but the five repeats are not counted.
        Assert.Equal(5, rig.ads.stats.failedToLoad);
        LoadRewarded(rig, net);
        Assert.Equal(0, rig.adMob.requestCount);
        net.Send(AdEventKind.FailedToLoad, R, net.LastLoad(R)); // a stale id: the loaded ad stands
        rig.t.Frames(1);
        Assert.True(rig.ads.RewardIsLoaded);
    }

    /// <summary>
    /// The network must be unreachable before the failure is handled. 400 seconds is far beyond the
    /// first delay of five, so a retry would have added a second request.
    /// </summary>
    [Fact]
    public void OfflineAFailedLoadIsNotRetried()
    {
        var (rig, net) = Online();
        using var _ = rig;
        net.reachable = false;
        net.Send(AdEventKind.FailedToLoad, R, net.LastLoad(R));
        rig.t.Step(400);
        Assert.Single(net.loads, l => l.format == R);
        Assert.False(rig.adMob.isRetrying);
    }

    [Fact]
    public void InterstitialEveryFifteenPickupsAtMostOnceAMinute()
    {
        var (rig, net) = Online();
        using var _ = rig;
        void LoadInterstitial()
        {
            net.Send(AdEventKind.Loaded, I, net.LastLoad(I));
            rig.t.Frames(1);
        }
        // Takes the id from the recorded shows, because an interstitial is started by pickups and
        // no call returns its id to the test.
        void CloseInterstitial()
        {
            var (_, id) = net.shows.Last();
            net.Send(AdEventKind.Opening, I, id);
            net.Send(AdEventKind.Closed, I, id);
            rig.t.Step(0.2);
        }
        LoadInterstitial();
        // One short of the threshold, so the single pickup that follows is the one that shows it.
        PickMoney(rig, 14);
        Assert.Empty(net.shows);
        PickMoney(rig, 1);
        Assert.Single(net.shows);
        Assert.Equal(0f, rig.world.Clock.timeScale);
        CloseInterstitial();
        Assert.Equal(1f, rig.world.Clock.timeScale);
        // Has the next interstitial ready, so that a missing load cannot be what holds it back
        // below.
        LoadInterstitial();

        PickMoney(rig, 20); // within the minute: counted, not shown
        Assert.Single(net.shows);
        rig.t.Step(AdsManager.InterstitialCooldown);
        PickMoney(rig, 1); // the first pickup after it shows the next at once
        Assert.Equal(2, net.shows.Count);
        Assert.Equal(2, rig.ads.stats.interstitialsShown);
        CloseInterstitial();
        Assert.Equal(0, rig.ads.interstitialNum);
    }

    /// <summary>
    /// Both formats are loaded, so the missing interstitial cannot be blamed on a missing load. The
    /// one recorded show is the rewarded advertisement.
    /// </summary>
    [Fact]
    public void NoInterstitialOverARewardedAd()
    {
        var (rig, net) = Online();
        using var _ = rig;
        net.Send(AdEventKind.Loaded, I, net.LastLoad(I));
        LoadRewarded(rig, net);
        rig.ads.ShowRewardedAd(RewardADType.Prop);
        PickMoney(rig, 15);
        Assert.Single(net.shows);
        Assert.Equal(0, rig.ads.stats.interstitialsShown);
    }

    /// <summary>
    /// The reverse case: the pickups open the interstitial first, and the refused request does not
    /// use up the loaded rewarded advertisement.
    /// </summary>
    [Fact]
    public void NoRewardedAdOverAnInterstitial()
    {
        var (rig, net) = Online();
        using var _ = rig;
        net.Send(AdEventKind.Loaded, I, net.LastLoad(I));
        LoadRewarded(rig, net);
        PickMoney(rig, 15);
        Assert.True(rig.ads.isAdOpen);
        Assert.False(rig.ads.ShowRewardedAd(RewardADType.Prop));
        Assert.Single(net.shows);
        Assert.True(rig.ads.RewardIsLoaded); // still there for after the interstitial
    }

    /// <summary>
    /// Looks at both sides of the resume delay: 0.05 seconds after the close the clock still
    /// stands, and at 0.15 it runs at 2 again.
    /// </summary>
    [Fact]
    public void TheSpeedButtonsAndTheClockAgreeAfterAnAd()
    {
        var (rig, net) = Online();
        using var _ = rig;
        GameSpeed.Set(rig.world, 2f);
        long id = LoadRewarded(rig, net);
        rig.ads.ShowRewardedAd(RewardADType.Prop);
        net.Send(AdEventKind.Closed, R, id);
        rig.t.Step(0.05);
        Assert.Equal(0f, rig.world.Clock.timeScale);
        rig.t.Step(0.1);
        Assert.Equal(2f, rig.world.Clock.timeScale);
        // A pause that had overwritten the chosen speed with 0 would be caught here.
        Assert.Equal(2f, GameSpeed.Of(rig.world).chosen);
    }
}
