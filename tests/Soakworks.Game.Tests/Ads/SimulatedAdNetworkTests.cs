/*
 * Exercises the simulated network and its overlay, mostly through the whole service in a test
 * world and once alone against a counting listener. Rig fixes the seed, so a test states only the
 * settings it is about. Time passes by stepping the world, or by calling Update where there is
 * none. Most tests step two seconds first, enough for loads with a mean latency of one, then open
 * an advertisement and close it or let it end.
 */
using Soakworks.Engine.Input;
using Soakworks.Engine.Localization;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Tests.Ads;

public sealed class SimulatedAdNetworkTests
{
    private static (AdRig rig, SimulatedAdNetwork net) Rig(double fill = 1, double fail = 0, double latency = 1, bool autoClose = false)
    {
        var net = new SimulatedAdNetwork(new AdNetworkSettings { fill = fill, fail = fail, latency = latency, seed = 3, autoCloseAtEnd = autoClose });
        return (new AdRig(net), net);
    }

    [Fact]
    public void LoadsTakeTheirLatencyAndCallBackOnTheNetworksThread()
    {
        var (rig, net) = Rig(latency: 2);
        using var _ = rig;
        Assert.NotNull(AdOverlay.Instance);
        Assert.False(rig.ads.RewardIsLoaded);
        rig.t.Step(0.9);
        Assert.False(rig.ads.RewardIsLoaded); // at least half the mean
        // Brings the total to 3.1 seconds, just over one and a half times the mean of 2, by which
        // time both formats have loaded.
        rig.t.Step(2.2);
        Assert.True(rig.ads.RewardIsLoaded);
        Assert.True(rig.adMob.interstitialReady);
        // A managed thread id is never 0, so this shows that a delivery took place before the
        // threads are compared.
        Assert.NotEqual(0, net.deliveryThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, net.deliveryThreadId);
    }

    /// <summary>
    /// Each row moves at most one rate away from perfect, so its failures have a single cause: fail
    /// 0.3 gives 30 percent, fill 0.5 gives 50.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.0, 0)]
    [InlineData(1.0, 0.3, 30)]
    [InlineData(0.5, 0.0, 50)]
    [InlineData(0.0, 0.0, 100)]
    public void LoadsFailAtTheConfiguredRates(double fill, double fail, int failedPercent)
    {
        var settings = new AdNetworkSettings { fill = fill, fail = fail, latency = 0, seed = 5 };
        using var net = new SimulatedAdNetwork(settings);
        var listener = new Counting();
        net.Start(listener);
        for (int i = 0; i < 2000; i++) net.Load(AdFormat.Rewarded);
        // With no latency, one update is enough for the 2000 answers to have arrived.
        net.Update(1);
        Assert.Equal(2000, listener.loaded + listener.failed);
        // For 30 percent, 600 failures are expected and 520 to 680 accepted.
        Assert.InRange(listener.failed * 100.0 / 2000, failedPercent - 4, failedPercent + 4);
    }

    private sealed class Counting : IAdNetworkListener
    {
        public int loaded, failed;
        public void OnAdEvent(AdEvent e)
        {
            if (e.kind == AdEventKind.Loaded) loaded++;
            else if (e.kind == AdEventKind.FailedToLoad) failed++;
        }
    }

    [Fact]
    public void TheOverlayCountsDownEarnsAndGrantsOnlyAfterItsClose()
    {
        var (rig, net) = Rig();
        using var _ = rig;
        // Registered before the overlay opens, because its displayed texts are compared below.
        rig.world.Services.Set(Localizer.LoadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "localization")));
        GameSpeed.Set(rig.world, 2f);
        rig.t.Step(2);
        var overlay = AdOverlay.Instance!;
        Assert.True(rig.ads.ShowRewardedAd(RewardADType.UnlockSkin, 9));
        Assert.True(overlay.isOpen && overlay.root!.activeSelf);
        rig.t.Frames(1);
        Assert.Equal("Reward in 5 s", overlay.countdownText!.text);
        Assert.Equal(0f, rig.world.Clock.timeScale);
        // Runs just past the five-second countdown, which goes on although the world clock stands
        // at 0.
        rig.t.Step(5.1);
        Assert.Equal("Reward earned", overlay.countdownText.text);
        Assert.True(rig.ads.isFinish);
        Assert.Empty(rig.grants); // still on screen
        overlay.CloseBtnOnclick();
        rig.t.Step(0.2);
        Assert.False(overlay.root.activeSelf);
        Assert.Equal([new RewardGranted(RewardADType.UnlockSkin, 9)], rig.grants);
        Assert.Equal(2f, rig.world.Clock.timeScale);
        Assert.Equal(0, overlay.closedEarlyCount);
    }

    [Fact]
    public void ClosingTheOverlayEarlyGrantsNothing()
    {
        var (rig, _) = Rig();
        using var __ = rig;
        rig.t.Step(2);
        var overlay = AdOverlay.Instance!;
        rig.ads.ShowRewardedAd(RewardADType.Prop);
        rig.t.Step(2);
        // Uses the button's own click event, so its wiring is tested too, two seconds into the
        // countdown.
        overlay.closeBtn!.onClick.Invoke();
        // Passes the point where the countdown would have ended, so a reward still on its way
        // would appear.
        rig.t.Step(6);
        Assert.Empty(rig.grants);
        Assert.Equal(1, rig.ads.stats.closedEarly);
        Assert.Equal(1, overlay.closedEarlyCount);
        Assert.Equal(1f, rig.world.Clock.timeScale);
        Assert.True(rig.ads.RewardIsLoaded); // the next one has loaded meanwhile
    }

    [Fact]
    public void WithNobodyToPressCloseTheOverlayClosesAtItsEnd()
    {
        var (rig, _) = Rig(autoClose: true);
        using var __ = rig;
        rig.t.Step(2);
        rig.ads.ShowRewardedAd(RewardADType.Investor);
        // No click is sent: six seconds cover the countdown of five and the resume that releases
        // the grant.
        rig.t.Step(6);
        Assert.False(AdOverlay.Instance!.isOpen);
        Assert.Single(rig.grants);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, after which an overlay of the
    /// matching format must be open.
    /// </summary>
    [Theory]
    [InlineData(Key.V, AdFormat.Rewarded)]
    [InlineData(Key.I, AdFormat.Interstitial)]
    public void TheDebugKeysAskForAnAd(Key key, AdFormat format)
    {
        var (rig, _) = Rig(autoClose: true);
        using var __ = rig;
        var input = new ScriptedInput();
        rig.world.InputSource = input;
        rig.world.Services.Set(new DevOptions(true));
        rig.t.Step(2);
        input.Hold(key);
        rig.t.Frames(1);
        input.Release(key);
        rig.t.Frames(1);
        Assert.True(AdOverlay.Instance!.isOpen);
        Assert.Equal(format, AdOverlay.Instance.format);
    }

    [Fact]
    public void AnInterstitialShowsAfterFifteenPickupsWithoutAReward()
    {
        var (rig, _) = Rig(autoClose: true);
        using var __ = rig;
        rig.t.Step(2);
        // The last raise opens the interstitial itself, so the overlay is checked before another
        // frame runs.
        for (int i = 0; i < AdsManager.InterstitialEvery; i++) rig.world.Events.Raise(new MoneyPicked(1, null!));
        var overlay = AdOverlay.Instance!;
        Assert.True(overlay.isOpen);
        Assert.Equal(AdFormat.Interstitial, overlay.format);
        rig.t.Step(6);
        Assert.False(overlay.isOpen);
        Assert.Empty(rig.grants);
        Assert.Equal(1, rig.ads.stats.interstitialsShown);
        Assert.Equal(1f, rig.world.Clock.timeScale);
    }
}
