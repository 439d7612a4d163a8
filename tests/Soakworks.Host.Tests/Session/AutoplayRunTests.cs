using System.Text.Json.Nodes;
using Soakworks.Cli;
using Soakworks.Engine.Storage;
using Soakworks.Game.Shell;
using Soakworks.Headless;

namespace Soakworks.Host.Tests.Session;

public sealed class AutoplayRunTests : IDisposable
{

    public void Dispose() { }

    /// <summary>Plays the first map headless with the bot for <paramref name="seconds"/> of game time and
    /// returns the report as the host writes it.</summary>
    private static JsonObject Play(int seed, double seconds, float speed = 1f, params string[] extra)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var options = GameOptions.Parse([.. "--headless --autoplay --map Scene1".Split(' '), "--seed", seed.ToString(inv), "--speed", speed.ToString(inv), .. extra], out var error)
            ?? throw new ArgumentException(error);
        using var session = new GameSession(options);
        Assert.Null(session.fatalError);
        // Without --data-dir the bot plays on a store in memory: a person's save is never touched.
        Assert.IsType<MemoryKeyValueStore>(session.store);
        while (session.world.Clock.time < seconds && session.fatalError == null)
        {
            session.Tick(HeadlessHost.FrameSeconds);
            session.report.AddFrame(0.01);
        }
        session.FinishReport(1.0);
        return JsonNode.Parse(session.report.ToJson())!.AsObject();
    }

    // Ten minutes of the bot on the first map: customers are served, money comes in and is paid into rings,
    // at least three facilities are open, the wallet never breaks its invariant and nothing throws.
    [Fact]
    public void TenMinutesOfAutoplay_PlayTheCoreLoop()
    {
        var r = Play(seed: 7, seconds: 600);
        Assert.Equal(600, (double)r["gameSeconds"]!, 0);
        Assert.True((long)r["customersServed"]! > 0, r.ToJsonString());
        Assert.True((long)r["moneyEarned"]! > 0, r.ToJsonString());
        Assert.True((long)r["moneySpent"]! > 0, r.ToJsonString());
        Assert.True((int)r["facilitiesOpen"]! >= 3, r.ToJsonString());
        // The bot walks to the hire circle or the staff desk and taps the panel's rows once the balance has room.
        Assert.True((int)r["waitersHired"]! + (int)r["upgradesBought"]! > 0, r.ToJsonString());
        Assert.Equal(0, (int)r["invariantViolations"]!);
        Assert.Equal(0, (int)r["exceptions"]!);
        Assert.True((bool)r["walletBalanced"]!);
        // Money earned minus money paid out is what the wallet holds beyond its start of 80.
        Assert.Equal(80 + (long)r["moneyEarned"]! - (long)r["moneySpent"]!, (long)r["balance"]!);
        // A real early game: the first facility within the first minute, the first area a few minutes later,
        // and the end of the chain still ahead.
        var opened = (JsonObject)r["openedAt"]!;
        Assert.InRange(opened.Min(kv => (double)kv.Value!), 0, 60);
        Assert.True(opened.ContainsKey("Bathing"), r.ToJsonString());
        Assert.InRange((double)opened["Bathing"]!, 60, 600);
        Assert.False(opened.ContainsKey("Buffet"), r.ToJsonString());
    }

    // Half an hour at triple speed: the bot walks onto props and uses them, draws at the capsule machine
    // (a redraw now and then; a draw costs more than most early savings, so the first comes after 20 minutes),
    // accepts the investor and buys and wears a skin, all counted in the report.
    [Fact]
    public void AutoplayUsesTheRewards()
    {
        var r = Play(seed: 7, seconds: 1800, speed: 3f);
        Assert.True((int)r["propsUsed"]! > 0, r.ToJsonString());
        Assert.True((int)r["gashaponDraws"]! > 0, r.ToJsonString());
        Assert.True((int)r["investorAccepted"]! > 0, r.ToJsonString());
        Assert.True((int)r["skinsOwned"]! > 1, r.ToJsonString());
        Assert.Equal(0, (int)r["exceptions"]!);
        Assert.Equal(0, (int)r["invariantViolations"]!);
        Assert.True((bool)r["walletBalanced"]!);
    }

    // The simulated ad network with half of its loads failing: the bot watches advertisements (closing some
    // early) and presses the rewarded-ad key of the debug aids; every earned one is granted once, none is left.
    [Fact]
    public void AutoplayWithFailingAds_GrantsExactlyTheEarnedAds()
    {
        var r = Play(seed: 5, seconds: 420, 2f, "--ads", "--ads-fail", "0.5", "--dev");
        Assert.True((bool)r["adsOn"]!);
        Assert.True((int)r["adsShown"]! >= 3 && (int)r["interstitialsShown"]! >= 1 && (int)r["adsFailedToLoad"]! >= 1 && (int)r["adsClosedEarly"]! >= 1, r.ToJsonString());
        Assert.Equal((int)r["adsEarned"]!, (int)r["adsGranted"]!);
        Assert.Equal((int)r["adsShown"]!, (int)r["adsEarned"]! + (int)r["adsClosedEarly"]!);
        Assert.Equal(0, (int)r["adsGrantsPending"]!);
        Assert.Equal(0, (int)r["exceptions"]!);
        Assert.Equal(0, (int)r["invariantViolations"]!);
    }

    // At a high game speed one frame walks the player further than a ring's middle is wide; the bot must still
    // stop on rings and keep building rather than circle the first one.
    [Theory]
    [InlineData(6f)]
    [InlineData(10f)]
    public void AutoplayAtHighSpeed_StillBuysAndServes(float speed)
    {
        var r = Play(seed: 7, seconds: 300, speed: speed);
        Assert.True((int)r["facilitiesOpen"]! >= 3, r.ToJsonString());
        Assert.True((long)r["customersServed"]! > 0, r.ToJsonString());
        Assert.Equal(0, (int)r["invariantViolations"]!);
    }

    // The same seed and options give the same report, apart from the figures measured on the wall clock.
    [Fact]
    public void TheSameSeed_GivesTheSameReport()
    {
        var a = Play(seed: 3, seconds: 240);
        var b = Play(seed: 3, seconds: 240);
        var wall = (JsonArray)a["wallClockKeys"]!;
        foreach (var key in wall) { a.Remove((string)key!); b.Remove((string)key!); }
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
        Assert.True((long)a["customersServed"]! > 0);
    }
}
