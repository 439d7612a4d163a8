using System.Diagnostics;
using System.Globalization;
using System.Text;
using Soakworks.Charts;
using Soakworks.Cli;
using Soakworks.Engine.Diagnostics;
using Soakworks.Game.Progression.Quests;
using Soakworks.Headless;

namespace Soakworks.Sheets;

/// <summary>
/// The balance sheet (<c>--sheet FILE.csv</c>): many seeds of the bot, headless and side by side on every core,
/// per map; for every unlock and quest claim the game time it came at (min, median, max over the runs that got
/// there, and in how many runs it came at all). A run ends at its time limit or once every quest is claimed.
/// </summary>
internal static class BalanceSheet
{
    public const double DefaultSeconds = 9000;

    public readonly record struct Run(string map, int seed, double seconds, List<EconomyTimeline.Moment> moments, string? error);

    public static int RunAll(GameOptions o)
    {
        var maps = o.map != null ? [o.map] : new[] { "Scene1", "Scene2" };
        double limit = o.seconds ?? DefaultSeconds;
        var wall = Stopwatch.StartNew();
        var runs = Play(maps, o.seeds, limit, o);
        var rows = Rows(runs, o.seeds);
        try
        {
            File.WriteAllText(o.sheet!, Csv(rows));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The sheet {Path.GetFullPath(o.sheet!)} could not be written ({e.Message.TrimEnd('.')}).");
            return 1;
        }
        foreach (var map in maps) Log.Info(Summary(map, runs.Where(r => r.map == map).ToList()));
        Log.Info($"sheet: {runs.Count} runs of up to {limit / 60:0} game minutes in {wall.Elapsed.TotalSeconds:0} s on {Environment.ProcessorCount} cores; written to {o.sheet}");
        foreach (var r in runs.Where(r => r.error != null)) Log.Error($"sheet: {r.map} seed {r.seed}: {r.error}");
        return runs.Any(r => r.error != null) ? 1 : 0;
    }

    /// <summary>Plays every map × seed, as many at once as there are cores.</summary>
    public static List<Run> Play(IReadOnlyList<string> maps, int seeds, double limit, GameOptions o)
    {
        var jobs = maps.SelectMany(m => Enumerable.Range(1, seeds).Select(s => (map: m, seed: s))).ToArray();
        var runs = new Run[jobs.Length];
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            i => runs[i] = PlayOne(jobs[i].map, jobs[i].seed, limit, o));
        return [.. runs];
    }

    private static Run PlayOne(string map, int seed, double limit, GameOptions o)
    {
        var inv = CultureInfo.InvariantCulture;
        var args = new List<string> { "--headless", "--autoplay", "--map", map, "--seed", seed.ToString(inv), "--speed", o.speed.ToString(inv) };
        if (o.ads) args.Add("--ads");
        var options = GameOptions.Parse(args, out var error)!;
        using var s = new GameSession(options);
        using var t = new EconomyTimeline(s.world);
        int quests = MainQuests.questsContentList.Count;
        while (s.world.Clock.time < limit && s.fatalError == null)
        {
            s.Tick(HeadlessHost.FrameSeconds);
            if (t.moments.Count(m => m.kind == EconomyTimeline.Kind.Quest) >= quests) break;
            if (s.world.Clock.timeScale <= 0f && s.world.Clock.frameCount > 10_000_000) break;
        }
        return new Run(map, seed, s.world.Clock.time, [.. t.moments], s.fatalError);
    }

    public readonly record struct Row(string map, string what, int reached, double min, double median, double max);

    /// <summary>One row per unlock and quest of each map, in the order of their median time, and last the runs'
    /// longest waits.</summary>
    public static List<Row> Rows(List<Run> runs, int seeds)
    {
        var rows = new List<Row>();
        foreach (var map in runs.Select(r => r.map).Distinct())
        {
            var times = new Dictionary<string, List<double>>();
            foreach (var run in runs.Where(r => r.map == map))
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var m in run.moments)
                {
                    var key = m.kind switch
                    {
                        EconomyTimeline.Kind.Quest => $"quest {m.name}",
                        EconomyTimeline.Kind.Hire => $"waiter {m.name}",
                        EconomyTimeline.Kind.Area => $"area {m.name}",
                        _ => $"facility {m.name}",
                    };
                    // A run counts once per item: its first time.
                    if (!seen.Add(key)) continue;
                    if (!times.TryGetValue(key, out var list)) times[key] = list = new List<double>();
                    list.Add(m.time / 60.0);
                }
            }
            foreach (var (what, list) in times)
            {
                list.Sort();
                rows.Add(new Row(map, what, list.Count, list[0], Median(list), list[^1]));
            }
            var stretches = runs.Where(r => r.map == map).Select(Stretch).Order().ToList();
            if (stretches.Count > 0) rows.Add(new Row(map, StretchRow, stretches.Count, stretches[0], Median(stretches), stretches[^1]));
        }
        return [.. rows.OrderBy(r => r.map, StringComparer.Ordinal).ThenBy(r => r.what == StretchRow).ThenBy(r => r.median)];
    }

    /// <summary>The name of the row that holds each run's longest wait (<see cref="Stretch"/>).</summary>
    public const string StretchRow = "longest wait";

    /// <summary>The longest wait of a run, in game minutes, between two moments of progress (a facility or area
    /// opened, a waiter hired, a quest claimed), from the start up to its last quest claim: how long the player
    /// had nothing new to buy or claim. Staff steps are not counted: they come every minute or two and would hide
    /// a long wait for the next ring.</summary>
    public static double Stretch(Run run)
    {
        var times = run.moments.Select(m => m.time).Order().ToList();
        int lastQuest = run.moments.FindLastIndex(m => m.kind == EconomyTimeline.Kind.Quest);
        double end = lastQuest >= 0 ? run.moments[lastQuest].time : run.seconds;
        double longest = 0, last = 0;
        foreach (var t in times)
        {
            if (t > end) break;
            longest = Math.Max(longest, t - last);
            last = t;
        }
        return Math.Max(longest, end - last) / 60.0;
    }

    private static double Median(List<double> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    public static string Csv(List<Row> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("map,what,runs reaching it,min game minutes,median game minutes,max game minutes\n");
        foreach (var r in rows) sb.Append(inv, $"{r.map},{r.what},{r.reached},{r.min:0.0},{r.median:0.0},{r.max:0.0}\n");
        return sb.ToString();
    }

    /// <summary>The map's pacing in one line: in how many runs every quest was claimed, and when.</summary>
    public static string Summary(string map, List<Run> runs)
    {
        int quests = MainQuests.questsContentList.Count;
        var done = runs.Where(r => r.moments.Select(m => m.kind == EconomyTimeline.Kind.Quest ? m.name : null).Where(n => n != null).Distinct().Count() >= quests)
            .Select(r => r.moments.Last(m => m.kind == EconomyTimeline.Kind.Quest).time / 60.0).OrderBy(x => x).ToList();
        var claimed = runs.Select(r => r.moments.Count(m => m.kind == EconomyTimeline.Kind.Quest)).OrderBy(x => x).ToList();
        string when = done.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $", all claimed by {done[0]:0.0} / {Median(done):0.0} / {done[^1]:0.0} game minutes (min / median / max)") : "";
        var waits = runs.Select(Stretch).Order().ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"sheet: {map}: all {quests} quests claimed in {done.Count} of {runs.Count} runs{when}; quests claimed per run {claimed[0]} / {claimed[claimed.Count / 2]} / {claimed[^1]}; longest wait {waits[0]:0.0} / {Median(waits):0.0} / {waits[^1]:0.0} min");
    }
}
