using Soakworks.Engine.Core;
using Soakworks.Game.Economy;
using Soakworks.Game.Seam;

namespace Soakworks.Charts;

/// <summary>What happened to the economy over a run's game time: the wallet once a game second, and the moments
/// the seam's events tell of (a facility or area opened, a quest claimed, a waiter hired). It only listens, so
/// the run is the same with it or without it.</summary>
internal sealed class EconomyTimeline : IDisposable
{
    public enum Kind { Facility, Area, Quest, Hire }

    public readonly record struct Sample(double time, long balance, long earned, long spent);

    public readonly record struct Moment(double time, Kind kind, string name);

    private readonly World _world;
    private readonly List<EventSubscription> _subscriptions = new();
    private double _nextSample;

    public readonly List<Sample> samples = new();
    public readonly List<Moment> moments = new();

    public EconomyTimeline(World world)
    {
        _world = world;
        _subscriptions.Add(world.Events.On<FacilityUnlocked>(e => Note(Kind.Facility, e.facility.gameObject.name)));
        _subscriptions.Add(world.Events.On<AreaUnlocked>(e => Note(Kind.Area, e.area.gameObject.name)));
        _subscriptions.Add(world.Events.On<QuestClaimed>(e => Note(Kind.Quest, $"{e.quest + 1}")));
        _subscriptions.Add(world.Events.On<WaiterHired>(e => Note(Kind.Hire, $"{e.number}")));
    }

    /// <summary>The map the run ended on.</summary>
    public string map => _world.ActiveScene.name;

    private void Note(Kind kind, string name) => moments.Add(new Moment(_world.Clock.time, kind, name));

    /// <summary>After each frame: the wallet once a game second (and at the first frame).</summary>
    public void AfterFrame()
    {
        double t = _world.Clock.time;
        if (t < _nextSample) return;
        _nextSample = Math.Floor(t) + 1;
        if (AssetManager.Instance is { } wallet) samples.Add(new Sample(t, wallet.moneyCount, wallet.totalEarned, wallet.totalSpent));
    }

    /// <summary>Money earned and spent in each whole game minute (index = minute).</summary>
    public (double[] earned, double[] spent) PerMinute()
    {
        if (samples.Count == 0) return ([], []);
        int minutes = (int)Math.Ceiling(samples[^1].time / 60.0);
        var earned = new double[Math.Max(1, minutes)];
        var spent = new double[earned.Length];
        long lastEarned = samples[0].earned, lastSpent = samples[0].spent;
        foreach (var s in samples)
        {
            int m = Math.Min(earned.Length - 1, (int)(s.time / 60.0));
            earned[m] += s.earned - lastEarned;
            spent[m] += s.spent - lastSpent;
            lastEarned = s.earned;
            lastSpent = s.spent;
        }
        return (earned, spent);
    }

    /// <summary>The balance at game time <paramref name="time"/> (the last sample before it).</summary>
    public long BalanceAt(double time)
    {
        long b = samples.Count > 0 ? samples[0].balance : 0;
        foreach (var s in samples)
        {
            if (s.time > time) break;
            b = s.balance;
        }
        return b;
    }

    public void Dispose()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
    }
}
