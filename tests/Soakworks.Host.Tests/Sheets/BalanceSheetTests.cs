using Soakworks.Charts;
using Soakworks.Cli;
using Soakworks.Sheets;
using Kind = Soakworks.Charts.EconomyTimeline.Kind;

namespace Soakworks.Host.Tests.Sheets;

public sealed class BalanceSheetTests
{
    private static BalanceSheet.Run Run(int seed, params (double seconds, Kind kind, string name)[] moments) =>
        new("Scene1", seed, 9000, [.. moments.Select(m => new EconomyTimeline.Moment(m.seconds, m.kind, m.name))], null);

    // Three runs: the quest in all three (60, 180, 120 s), the area in two, a facility opened twice in one run
    // (counted at its first time), rows ordered by their median.
    [Fact]
    public void Rows_GiveMinMedianMaxOverTheRunsThatGotThere()
    {
        var runs = new List<BalanceSheet.Run>
        {
            Run(1, (60, Kind.Quest, "1"), (30, Kind.Facility, "Spa0"), (600, Kind.Facility, "Spa0")),
            Run(2, (180, Kind.Quest, "1"), (1200, Kind.Area, "Bar")),
            Run(3, (120, Kind.Quest, "1"), (1800, Kind.Area, "Bar"), (90, Kind.Facility, "Spa0")),
        };
        var rows = BalanceSheet.Rows(runs, 3);
        Assert.Equal(["facility Spa0", "quest 1", "area Bar", BalanceSheet.StretchRow], rows.Select(r => r.what));
        var quest = rows[1];
        Assert.Equal((3, 1.0, 2.0, 3.0), (quest.reached, quest.min, quest.median, quest.max));
        var area = rows[2];
        Assert.Equal((2, 20.0, 25.0, 30.0), (area.reached, area.min, area.median, area.max));
        var spa = rows[0];
        Assert.Equal((2, 0.5, 1.0, 1.5), (spa.reached, spa.min, spa.median, spa.max));
        var csv = BalanceSheet.Csv(rows).Split('\n');
        Assert.StartsWith("map,what,runs reaching it,min game minutes", csv[0]);
        Assert.Equal("Scene1,area Bar,2,20.0,25.0,30.0", csv[3]);
        // The runs' longest waits come last, whatever their median: 0.5, 3 and 1.5 min (each up to its quest claim).
        Assert.Equal((BalanceSheet.StretchRow, 3, 0.5, 1.5, 3.0), (rows[^1].what, rows[^1].reached, rows[^1].min, rows[^1].median, rows[^1].max));
    }

    // The longest wait runs from the start or from one moment of progress (a hire counts) to the next, up to the
    // last quest claim; what comes after it does not count, and a run without a claim counts to its end.
    [Theory]
    [InlineData(7.0, new[] { 60.0, 180, 600, 1500 }, new[] { "f", "h", "q", "f" })]
    [InlineData(4.0, new[] { 240.0, 300, 420 }, new[] { "a", "q", "q" })]
    [InlineData(2.0, new[] { 120.0, 240, 360 }, new[] { "h", "q", "h" })]
    [InlineData(149.0, new[] { 60.0 }, new[] { "f" })]
    public void Stretch_IsTheLongestWaitUpToTheLastClaim(double minutes, double[] seconds, string[] kinds)
    {
        var run = Run(1, [.. seconds.Select((t, i) => (t, kinds[i] switch
        {
            "q" => Kind.Quest,
            "h" => Kind.Hire,
            "a" => Kind.Area,
            _ => Kind.Facility,
        }, $"{i}"))]);
        Assert.Equal(minutes, BalanceSheet.Stretch(run), 3);
    }

    // Two seeds of the real game side by side: each run has its own world, and each is the same as it is alone.
    [Fact]
    public void Play_RunsSeedsInParallelAsTheyRunAlone()
    {
        var o = GameOptions.Parse(["--headless"], out _)!;
        var both = BalanceSheet.Play(["Scene1"], 2, 90, o);
        var alone = BalanceSheet.Play(["Scene1"], 1, 90, o);
        Assert.Equal(2, both.Count);
        Assert.All(both, r => Assert.Null(r.error));
        Assert.Contains(both[0].moments, m => m.kind == Kind.Quest);
        Assert.Equal(alone[0].moments, both[0].moments);
        Assert.NotEqual(both[0].moments, both[1].moments);
    }
}
