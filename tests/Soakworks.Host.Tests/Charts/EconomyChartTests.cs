using Soakworks.Charts;
using Soakworks.Cli;
using Soakworks.Headless;

namespace Soakworks.Host.Tests.Charts;

public sealed class EconomyChartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("soakworks-chart").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static GameSession Play(double seconds, string chart)
    {
        var options = GameOptions.Parse(["--headless", "--autoplay", "--map", "Scene1", "--seed", "2", "--chart", chart], out var error) ?? throw new ArgumentException(error);
        var s = new GameSession(options);
        while (s.world.Clock.time < seconds)
        {
            s.Tick(HeadlessHost.FrameSeconds);
            s.report.AddFrame(0.01);
        }
        s.FinishReport(1);
        return s;
    }

    // Ten minutes of the bot: the picture is written, and what it draws holds the run's story: a sample a game
    // second, earnings in every minute, facilities and an area opened, quests claimed, a waiter hired.
    [Fact]
    public void ATenMinuteRun_WritesAChartOfItsEconomy()
    {
        var png = Path.Combine(_dir, "economy.png");
        using var s = Play(600, png);
        Assert.Null(s.fatalError);
        var bytes = File.ReadAllBytes(png);
        Assert.True(bytes.Length > 20_000, $"{bytes.Length} bytes");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);

        var t = s.timeline!;
        Assert.InRange(t.samples.Count, 595, 605);
        var (earned, spent) = t.PerMinute();
        Assert.InRange(earned.Length, 10, 11); // the last frame ends a hair past the tenth minute
        Assert.True(earned.Sum() > 0 && spent.Sum() > 0);
        // The minutes add up to the wallet's own totals.
        Assert.Equal(t.samples[^1].earned - t.samples[0].earned, (long)earned.Sum());
        foreach (var kind in new[] { EconomyTimeline.Kind.Facility, EconomyTimeline.Kind.Area, EconomyTimeline.Kind.Quest, EconomyTimeline.Kind.Hire })
            Assert.Contains(t.moments, m => m.kind == kind);
        Assert.Equal((int)s.report.extra["questsClaimed"]!, t.moments.Count(m => m.kind == EconomyTimeline.Kind.Quest));
    }

    [Fact]
    public void AnSvgChart_CarriesTheAxisNamesInTheGamesLanguage()
    {
        var svg = Path.Combine(_dir, "economy.svg");
        using var s = Play(90, svg);
        var text = File.ReadAllText(svg);
        Assert.StartsWith("<?xml", text.TrimStart());
        Assert.Contains("Game time (minutes)", text);
        Assert.Contains("Balance", text);
    }

    [Theory]
    [InlineData("chart.txt", "must end in .svg or .png")]
    [InlineData("/no/such/folder/chart.png", "does not exist")]
    public void ABadChartPath_IsRefusedBeforeTheRun(string path, string message)
    {
        Assert.Null(GameOptions.Parse(["--headless", "--chart", path], out var error));
        Assert.Contains(message, error);
    }
}
